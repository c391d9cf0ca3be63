using Raylib_cs;

namespace Elemorph.Desktop;

/// <summary>
/// Saves the window's pixels as PNG at the exact path given. Raylib's TakeScreenshot drops the
/// folder and writes into the working directory, so we read the frame ourselves.
/// </summary>
public static class Screenshot
{
    /// <summary>Call after the frame is drawn and the batch flushed, before the buffers swap.</summary>
    public static bool Save(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"elemorph: cannot write the screenshot to '{path}': {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            bool ok = Raylib.ExportImage(image, full);
            if (!ok || !File.Exists(full))
            {
                Console.Error.WriteLine($"elemorph: could not write the screenshot to '{full}'.");
                return false;
            }
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
