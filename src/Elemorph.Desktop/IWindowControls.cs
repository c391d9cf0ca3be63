namespace Elemorph.Desktop;

/// <summary>What the settings screen changes about the window; Raylib's on a real machine, a test's own otherwise.</summary>
public interface IWindowControls
{
    void SetFullscreen(bool on);

    void SetVSync(bool on);

    void SetWindowSize(int width, int height);
}
