using System.Diagnostics;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Ui;
using Raylib_cs;

namespace Elemorph.Desktop.Ui;

/// <summary>
/// The UI fonts: DejaVu Sans (regular and bold) loaded at a few pixel sizes so text stays crisp
/// from small labels to titles. The font shipped in the content folder comes first; a system copy
/// of DejaVu only if that is missing; Raylib's built-in pixel font as the last resort. Which one
/// was taken goes to the log. It is the interface's text measure too, so layout knows the widths
/// the text is drawn at.
/// </summary>
internal sealed unsafe class FontSet : ITextMeasure, IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private static readonly int[] Sizes = [24, 48, 96];
    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    private readonly bool _loaded;

    /// <summary>Loads the fonts from <paramref name="fontDirectory"/> (the content's fonts folder), or a fallback.</summary>
    public FontSet(string? fontDirectory, LogSink log)
    {
        string? shipped = fontDirectory is null ? null : Path.Combine(fontDirectory, RegularFile);
        if (shipped is not null && File.Exists(shipped) && TryLoad(shipped, Path.Combine(fontDirectory!, BoldFile)))
        {
            _loaded = true;
            FontPath = shipped;
            log.Debug($"font: DejaVu Sans from {shipped}");
            return;
        }
        string missing = shipped is null ? "no content folder" : $"{shipped} is missing or unreadable";
        string? system = FindFont(RegularFile, "DejaVu Sans");
        if (system is not null && TryLoad(system, FindFont(BoldFile, "DejaVu Sans:bold") ?? system))
        {
            _loaded = true;
            FontPath = system;
            log.Warning($"font: {missing}; using the system's {system}");
            return;
        }
        log.Warning($"font: {missing} and no system DejaVu Sans was found; text uses Raylib's built-in pixel font");
    }

    private bool TryLoad(string regular, string bold)
    {
        if (!File.Exists(bold))
        {
            bold = regular;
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
            _bold[i] = Raylib.LoadFontEx(bold, Sizes[i], codepoints, codepoints.Length);
            Raylib.SetTextureFilter(_regular[i].Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(_bold[i].Texture, TextureFilter.Bilinear);
            // The atlas keeps four clear texels round each glyph, but the filter reads only one
            // beyond its edge: quads one texel wide of the glyph draw the same pixels and blend
            // far fewer (outlined labels draw each glyph five to nine times).
            _regular[i].GlyphPadding = Math.Min(_regular[i].GlyphPadding, 1);
            _bold[i].GlyphPadding = Math.Min(_bold[i].GlyphPadding, 1);
        }
        // Raylib hands back its own font for a file it cannot read; that one is not ours to unload.
        var fallback = Raylib.GetFontDefault();
        bool ok = true;
        for (int i = 0; i < Sizes.Length; i++)
        {
            ok &= Raylib.IsFontValid(_regular[i]) && _regular[i].Texture.Id != fallback.Texture.Id
                && Raylib.IsFontValid(_bold[i]) && _bold[i].Texture.Id != fallback.Texture.Id;
        }
        if (!ok)
        {
            Unload();
        }
        return ok;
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

    /// <summary>The width Raylib draws <paramref name="line"/> at with the font picked for <paramref name="fontSize"/> pixels: each glyph's advance, plus the letter spacing between glyphs.</summary>
    public float LineWidth(ReadOnlySpan<char> line, float fontSize, bool bold)
    {
        if (line.IsEmpty)
        {
            return 0f;
        }
        var font = Pick(fontSize, bold);
        if (font.GlyphCount <= 0 || font.BaseSize <= 0)
        {
            return 0f;
        }
        float advance = 0f;
        foreach (char c in line)
        {
            int i = GlyphIndex(font, c);
            var glyph = font.Glyphs[i];
            advance += glyph.AdvanceX > 0 ? glyph.AdvanceX : font.Recs[i].Width + glyph.OffsetX;
        }
        return advance * fontSize / font.BaseSize + (line.Length - 1) * fontSize * TextLayout.LetterSpacing;
    }

    // As Raylib finds a glyph: the code point's own, else '?', else the first. The fonts hold
    // consecutive code points, so the guess from the first is almost always right.
    private static int GlyphIndex(Font font, int codepoint)
    {
        int guess = codepoint - font.Glyphs[0].Value;
        if (guess >= 0 && guess < font.GlyphCount && font.Glyphs[guess].Value == codepoint)
        {
            return guess;
        }
        int fallback = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Value == codepoint)
            {
                return i;
            }
            if (font.Glyphs[i].Value == '?')
            {
                fallback = i;
            }
        }
        return fallback;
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

    private void Unload()
    {
        var fallback = Raylib.GetFontDefault().Texture.Id;
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (_regular[i].Texture.Id != 0 && _regular[i].Texture.Id != fallback)
            {
                Raylib.UnloadFont(_regular[i]);
            }
            if (_bold[i].Texture.Id != 0 && _bold[i].Texture.Id != fallback && _bold[i].Texture.Id != _regular[i].Texture.Id)
            {
                Raylib.UnloadFont(_bold[i]);
            }
            _regular[i] = default;
            _bold[i] = default;
        }
    }

    public void Dispose()
    {
        if (_loaded)
        {
            Unload();
        }
    }
}
