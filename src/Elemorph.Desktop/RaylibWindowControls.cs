using Raylib_cs;

namespace Elemorph.Desktop;

/// <summary>The window's fullscreen, vsync and size through Raylib.</summary>
public sealed class RaylibWindowControls : IWindowControls
{
    public void SetFullscreen(bool on)
    {
        // Borderless fullscreen keeps the desktop's mode: no flicker and no lost window on quit.
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != on)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    public void SetVSync(bool on)
    {
        if (on)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public void SetWindowSize(int width, int height)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        // Never larger than the monitor the window is on.
        int monitor = Raylib.GetCurrentMonitor();
        int w = Math.Min(width, Math.Max(180, Raylib.GetMonitorWidth(monitor)));
        int h = Math.Min(height, Math.Max(320, Raylib.GetMonitorHeight(monitor) - 60));
        Raylib.SetWindowSize(w, h);
    }
}
