using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Storage;

namespace Elemorph.Desktop;

/// <summary>
/// The window's settings the player chooses: fullscreen, vsync, the frame cap and the window size
/// the game opens at. Each is stored under its own key with a default; a stored value that can't
/// be used falls back to the default with one warning and stays in the file until set again.
/// </summary>
public sealed class VideoSettings
{
    /// <summary>Fullscreen (0 or 1, default 0): applied at once and at every start.</summary>
    public const string FullscreenKey = "Fullscreen";
    /// <summary>Vsync (0 or 1, default 0).</summary>
    public const string VSyncKey = "VSync";
    /// <summary>The frame cap in frames a second: 30, 60, 120, or 0 for none (default 60).</summary>
    public const string FrameCapKey = "FrameCap";
    /// <summary>The window size at start, <c>WIDTHxHEIGHT</c>, one of <see cref="WindowSizes"/> (default 540x960).</summary>
    public const string WindowSizeKey = "WindowSize";

    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    /// <summary>Portrait as the game is laid out, then the common desktop landscapes.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(540, 960), (720, 1280), (1280, 720), (1600, 900), (1920, 1080)];

    private readonly ISettingsStore? _store;

    public VideoSettings(ISettingsStore? store = null)
    {
        _store = store;
    }

    public bool Fullscreen { get; private set; }

    public bool VSync { get; private set; }

    /// <summary>Frames a second at most; 0 draws as often as the machine can (or vsync lets).</summary>
    public int FrameCap { get; private set; } = 60;

    public (int Width, int Height) WindowSize { get; private set; } = WindowSizes[0];

    /// <summary>The stored window size was chosen by the player (not the default).</summary>
    public bool WindowSizeStored { get; private set; }

    /// <summary>Reads the stored choices; each bad one is named in one warning and its default kept.</summary>
    public static VideoSettings Load(ISettingsStore store, LogSink log)
    {
        var v = new VideoSettings(store)
        {
            Fullscreen = StoredChoice.Switch(store, log, FullscreenKey, false),
            VSync = StoredChoice.Switch(store, log, VSyncKey, false),
        };
        v.FrameCap = StoredChoice.OneOf(store, log, FrameCapKey, FrameCaps, 60, "30, 60, 120 or 0 for no cap");
        if (store.HasKey(WindowSizeKey))
        {
            string text = store.GetString(WindowSizeKey, "");
            int at = Array.FindIndex(WindowSizes, s => Format(s) == text);
            if (at >= 0)
            {
                v.WindowSize = WindowSizes[at];
                v.WindowSizeStored = true;
            }
            else
            {
                StoredChoice.Refuse(log, WindowSizeKey, "one of " + string.Join(", ", WindowSizes.Select(Format)), Format(WindowSizes[0]));
            }
        }
        return v;
    }

    public static string Format((int Width, int Height) size) => $"{size.Width}x{size.Height}";

    public void SetFullscreen(bool on)
    {
        Fullscreen = on;
        _store?.SetInt(FullscreenKey, on ? 1 : 0);
    }

    public void SetVSync(bool on)
    {
        VSync = on;
        _store?.SetInt(VSyncKey, on ? 1 : 0);
    }

    public void SetFrameCap(int cap)
    {
        if (Array.IndexOf(FrameCaps, cap) < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(cap), cap, "the frame cap must be 30, 60, 120 or 0");
        }
        FrameCap = cap;
        _store?.SetInt(FrameCapKey, cap);
    }

    public void SetWindowSize((int Width, int Height) size)
    {
        WindowSize = size;
        WindowSizeStored = true;
        _store?.SetString(WindowSizeKey, Format(size));
    }
}
