using System.Globalization;

namespace Elemorph.Engine.Input.Scripts;

/// <summary>
/// The clock of input scripts: seconds since the run started, counted in whole 1/60 s frames and
/// not slowed by the game's time scale or a pause. Frame k starts at k/60 s, and an event stamped
/// t takes effect in the first frame whose start reaches it: frame ceil(60 t).
/// </summary>
public static class ScriptTime
{
    /// <summary>Frames in a second of script time.</summary>
    public const int FramesPerSecond = 60;

    /// <summary>The longest stamp a script may hold: a day.</summary>
    public const decimal MaxSeconds = 86_400m;

    /// <summary>The frame in which something stamped <paramref name="seconds"/> happens.</summary>
    public static int FrameOf(decimal seconds) => (int)Math.Ceiling(seconds * FramesPerSecond);

    /// <summary>Parses a stamp: plain decimal seconds (no sign, no exponent).</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out decimal seconds) =>
        decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) && seconds <= MaxSeconds;

    /// <summary>
    /// Writes frame <paramref name="frame"/>'s stamp with two decimals, rounded down: it still lies
    /// within that frame (a frame is longer than 0.01 s), so reading it back gives the same frame.
    /// </summary>
    public static bool TryFormat(int frame, Span<char> destination, out int written)
    {
        long hundredths = frame * 100L / FramesPerSecond;
        written = 0;
        if (!(hundredths / 100).TryFormat(destination, out int whole, provider: CultureInfo.InvariantCulture) || destination.Length < whole + 3)
        {
            return false;
        }
        destination[whole] = '.';
        long part = hundredths % 100;
        destination[whole + 1] = (char)('0' + part / 10);
        destination[whole + 2] = (char)('0' + part % 10);
        written = whole + 3;
        return true;
    }

    /// <summary>The stamp of frame number <paramref name="frame"/> as a script writes it (two decimals, rounded down).</summary>
    public static string Format(int frame)
    {
        Span<char> buffer = stackalloc char[24];
        TryFormat(frame, buffer, out int n);
        return new string(buffer[..n]);
    }
}
