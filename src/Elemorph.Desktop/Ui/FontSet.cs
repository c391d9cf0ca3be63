using System.Diagnostics;
using Raylib_cs;

namespace Elemorph.Desktop.Ui;

/// <summary>
/// The UI fonts: DejaVu Sans (regular and bold) found on the system, loaded at a few pixel sizes
/// so text stays crisp from small labels to titles, or Raylib's built-in font when no TTF is found.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = [24, 48, 96];
    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    private readonly bool _loaded;

    public FontSet()
    {
        string? regular = FindFont("DejaVuSans.ttf", "DejaVu Sans");
        string? bold = FindFont("DejaVuSans-Bold.ttf", "DejaVu Sans:bold") ?? regular;
        if (regular is null)
        {
            Console.Error.WriteLine("elemorph: no TTF font found (install fonts-dejavu-core); using Raylib's built-in font.");
            return;
        }
        // Latin-1 covers the game's labels (digits, letters, '×' and the like).
        var codepoints = new int[224];
        for (int i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = 32 + i;
        }
        for (int i = 0; i < Sizes.Length; i++)
        {
            _regular[i] = Raylib.LoadFontEx(regular, Sizes[i], codepoints, codepoints.Length);
            _bold[i] = Raylib.LoadFontEx(bold!, Sizes[i], codepoints, codepoints.Length);
            Raylib.SetTextureFilter(_regular[i].Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(_bold[i].Texture, TextureFilter.Bilinear);
        }
        _loaded = Raylib.IsFontValid(_regular[0]);
        FontPath = regular;
    }

    public string? FontPath { get; }

    public bool HasTrueType => _loaded;

    /// <summary>The loaded font best suited to drawing at <paramref name="pixelSize"/>.</summary>
    public Font Pick(float pixelSize, bool bold)
    {
        if (!_loaded)
        {
            return Raylib.GetFontDefault();
        }
        var set = bold ? _bold : _regular;
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize * 0.9f)
            {
                return set[i];
            }
        }
        return set[^1];
    }

    internal static string? FindFont(string file, string pattern)
    {
        string[] dirs = ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu", "/usr/local/share/fonts"];
        foreach (var dir in dirs)
        {
            var path = Path.Combine(dir, file);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return AskFontconfig(pattern);
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            // Fixed program and argument list: nothing from outside reaches the command.
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null)
            {
                return null;
            }
            string output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (!_loaded)
        {
            return;
        }
        for (int i = 0; i < Sizes.Length; i++)
        {
            Raylib.UnloadFont(_regular[i]);
            if (_bold[i].Texture.Id != _regular[i].Texture.Id)
            {
                Raylib.UnloadFont(_bold[i]);
            }
        }
    }
}
