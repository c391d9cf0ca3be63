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

    /// <summary>
    /// Clear texels kept round each glyph in each size's atlas: room for outlines to reach out
    /// without reading the next glyph. Outlines are a few pixels whatever the text's size, so
    /// the smaller fonts, drawn at smaller sizes, need fewer texels for them.
    /// </summary>
    private static readonly int[] Paddings = [6, 8, 12];

    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    private readonly Distance[] _regularDistance = new Distance[Sizes.Length];
    private readonly Distance[] _boldDistance = new Distance[Sizes.Length];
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
            (_regular[i], _regularDistance[i]) = LoadPadded(regular, Sizes[i], Paddings[i], codepoints);
            (_bold[i], _boldDistance[i]) = LoadPadded(bold, Sizes[i], Paddings[i], codepoints);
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

    /// <summary>
    /// As Raylib's LoadFontEx, with <paramref name="padding"/> clear texels round each glyph in
    /// the atlas instead of four. Glyph quads still pad by one texel (all the bilinear filter
    /// reads beyond a glyph's edge), so text fills blend no more pixels than they need. Beside
    /// the font, what its distance atlas (<see cref="GlyphDistance"/>) is worked out from.
    /// </summary>
    private static (Font Font, Distance Distance) LoadPadded(string path, int size, int padding, int[] codepoints)
    {
        int length = 0;
        byte* data = Raylib.LoadFileData(path, ref length);
        if (data is null || length <= 0)
        {
            return (default, new Distance(null, 0));
        }
        try
        {
            GlyphInfo* glyphs;
            fixed (int* cps = codepoints)
            {
                glyphs = Raylib.LoadFontData(data, length, size, cps, codepoints.Length, FontType.Default);
            }
            if (glyphs is null)
            {
                return (default, new Distance(null, 0));
            }
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = codepoints.Length,
                GlyphPadding = 1,
                Texture = Raylib.LoadTextureFromImage(atlas),
                Recs = recs,
                Glyphs = glyphs,
            };
            var distance = StartDistance(atlas, recs, codepoints.Length, padding);
            Raylib.UnloadImage(atlas);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return (font, distance);
        }
        finally
        {
            Raylib.UnloadFileData(data);
        }
    }

    private static Distance StartDistance(Raylib_cs.Image atlas, Rectangle* recs, int count, int padding)
    {
        int texels = atlas.Width * atlas.Height;
        int stride = atlas.Format switch
        {
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedGrayscale => 1,
            _ => 0,
        };
        if (stride == 0 || atlas.Data is null || recs is null)
        {
            return new Distance(null, 0);
        }
        var coverage = new byte[texels];
        var src = (byte*)atlas.Data;
        for (int i = 0; i < texels; i++)
        {
            coverage[i] = src[i * stride + stride - 1];
        }
        var regions = new GlyphDistance.Region[count];
        for (int i = 0; i < count; i++)
        {
            regions[i] = new GlyphDistance.Region((int)recs[i].X, (int)recs[i].Y, (int)MathF.Ceiling(recs[i].Width), (int)MathF.Ceiling(recs[i].Height));
        }
        return new Distance(new Field(coverage, atlas.Width, atlas.Height, regions, padding), padding - 2);
    }

    /// <summary>
    /// The distance atlas of <paramref name="font"/>, one of ours, and how many texels an outline
    /// may reach in it; none (id 0) for another font or while it is still being worked out.
    /// </summary>
    public (Texture2D Texture, float MaxReach) DistanceOf(Font font)
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (_regular[i].Texture.Id == font.Texture.Id)
            {
                return (_regularDistance[i].Texture(), _regularDistance[i].MaxReach);
            }
            if (_bold[i].Texture.Id == font.Texture.Id)
            {
                return (_boldDistance[i].Texture(), _boldDistance[i].MaxReach);
            }
        }
        return default;
    }

    /// <summary>Waits until every distance atlas is worked out (for tests, which draw with them at once).</summary>
    internal void WaitForDistances()
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            _regularDistance[i].Wait();
            _boldDistance[i].Wait();
        }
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
    internal static int GlyphIndex(Font font, int codepoint)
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
            _regularDistance[i]?.Unload();
            _boldDistance[i]?.Unload();
        }
    }

    public void Dispose()
    {
        if (_loaded)
        {
            Unload();
        }
    }

    /// <summary>What a distance atlas is worked out from: the font atlas's coverage and where its glyphs lie.</summary>
    private sealed record Field(byte[] Coverage, int Width, int Height, GlyphDistance.Region[] Regions, int Padding);

    /// <summary>
    /// A font's distance atlas: worked out on a worker the first time it is asked for (no font
    /// costs the title's start, nor a font never drawn outlined any work), and loaded into a
    /// texture on the drawing thread once done; until then there is none.
    /// </summary>
    private sealed class Distance(Field? field, float maxReach)
    {
        private Field? _source = field;
        private Task<byte[]>? _work;
        private Texture2D _texture;

        public float MaxReach { get; } = maxReach;

        public Texture2D Texture()
        {
            if (_texture.Id != 0 || _source is not { } source)
            {
                return _texture;
            }
            _work ??= Start(source);
            if (!_work.IsCompleted)
            {
                return _texture;
            }
            _source = null;
            if (!_work.IsCompletedSuccessfully)
            {
                _work = null;
                return _texture;
            }
            fixed (byte* p = _work.Result)
            {
                var image = new Raylib_cs.Image { Data = p, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                _texture = Raylib.LoadTextureFromImage(image);
            }
            _work = null;
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            return _texture;
        }

        // Apart, so the closure is made once, not on every call of Texture.
        private static Task<byte[]> Start(Field source) =>
            Task.Run(() => GlyphDistance.Build(source.Coverage, source.Width, source.Height, source.Regions, source.Padding));

        public void Wait()
        {
            Texture();
            _work?.Wait();
            Texture();
        }

        public void Unload()
        {
            if (_texture.Id != 0)
            {
                Raylib.UnloadTexture(_texture);
            }
            _texture = default;
            _source = null;
        }
    }
}
