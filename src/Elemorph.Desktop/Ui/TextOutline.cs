using System.Numerics;
using Raylib_cs;

namespace Elemorph.Desktop.Ui;

/// <summary>
/// Outlined text in two quads per glyph, each read from the texture once a pixel. The interface
/// draws with this shader throughout: a quad whose texture coordinates lie in 0..1 is drawn as
/// Raylib's default shader draws it; text quads come from a font's distance atlas and say what
/// they are in whole units added to their coordinates (u + 2 for a letter, u + 2 * (2 + eighths
/// of a texel of reach) for its outline, v + 2 for an outline as dense as eight stacked copies),
/// so labels, sprites and shapes still share one batch and no draw pays for another's work. A
/// line's outlines go down before its letters, so no outline covers the letter beside it.
/// </summary>
internal sealed unsafe class TextOutline : IDisposable
{
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float mode = floor(fragTexCoord.x * 0.5);
            float layered = floor(fragTexCoord.y * 0.5);
            vec2 uv = fragTexCoord - 2.0 * vec2(mode, layered);
            vec4 texel = texture(texture0, uv);
            // Texels per pixel, for an outline edge one pixel soft at any text size.
            float texelsPerPixel = max(fwidth(uv.x) * float(textureSize(texture0, 0).x), 1e-4);
            if (mode < 0.5)
            {
                finalColor = texel * colDiffuse * fragColor;
            }
            else if (mode < 1.5)
            {
                finalColor = vec4(fragColor.rgb, fragColor.a * texel.a) * colDiffuse;
            }
            else
            {
                float reach = (mode - 2.0) * 0.125;
                float dist = texel.r * DISTANCE_RANGE;
                float cover = max(clamp((reach - dist) / texelsPerPixel + 0.5, 0.0, 1.0), texel.a);
                // Outlines were once stacked copies: where they overlapped their alpha built up.
                float alpha = 1.0 - pow(1.0 - fragColor.a, layered > 0.5 ? 3.0 : 2.0);
                finalColor = vec4(fragColor.rgb, alpha * cover) * colDiffuse;
            }
        }
        """;

    /// <summary>How far four diagonal copies reach against eight round ones, as the pixels they ink measure it.</summary>
    private const float ThinReach = 0.9f;

    private readonly Shader _shader;

    public TextOutline()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode.Replace("DISTANCE_RANGE", GlyphDistance.Range.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        Ready = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>False when the shader did not build: text is then outlined with blended copies.</summary>
    public bool Ready { get; }

    public Shader Shader => _shader;

    /// <summary>
    /// Draws the outline of one line of text, placed as <see cref="Raylib.DrawTextEx(Font, string, Vector2, float, float, Color)"/>
    /// places its glyphs, reaching <paramref name="reach"/> pixels beyond the letters (as thick as
    /// eight stacked copies when <paramref name="layered"/>, else four), from
    /// <paramref name="distance"/>, the font's distance atlas, in which it may reach
    /// <paramref name="maxReach"/> texels without reading the next glyph.
    /// </summary>
    public static void DrawOutline(Font font, Texture2D distance, float maxReach, ReadOnlySpan<char> line, Vector2 pos, float px, float spacing, Color color, float reach, bool layered)
    {
        if (font.BaseSize <= 0)
        {
            return;
        }
        // Four diagonal copies reach out less than eight round ones: across and down they lie
        // 0.85 of their offset out, along the diagonals 1.2.
        float reachTexels = (layered ? reach : reach * ThinReach) * font.BaseSize / px;
        float eighths = MathF.Round(Math.Clamp(reachTexels, 0f, maxReach) * 8f);
        DrawGlyphs(font, distance, line, pos, px, spacing, color, 2f * (2f + eighths), layered ? 2f : 0f, MathF.Ceiling(eighths / 8f) + 1f);
    }

    /// <summary>Draws one line of text's letters from <paramref name="distance"/>, in the same batch as its outline.</summary>
    public static void DrawFill(Font font, Texture2D distance, ReadOnlySpan<char> line, Vector2 pos, float px, float spacing, Color color) =>
        DrawGlyphs(font, distance, line, pos, px, spacing, color, 2f, 0f, 1f);

    private static void DrawGlyphs(Font font, Texture2D texture, ReadOnlySpan<char> line, Vector2 pos, float px, float spacing, Color color, float uShift, float vShift, float pad)
    {
        if (font.GlyphCount <= 0 || font.BaseSize <= 0)
        {
            return;
        }
        float scale = px / font.BaseSize;
        float tw = texture.Width;
        float th = texture.Height;
        float x = 0f;
        foreach (char c in line)
        {
            int i = FontSet.GlyphIndex(font, c);
            var glyph = font.Glyphs[i];
            var rec = font.Recs[i];
            if (c != ' ' && c != '\t')
            {
                float left = pos.X + x + (glyph.OffsetX - pad) * scale;
                float top = pos.Y + (glyph.OffsetY - pad) * scale;
                float right = left + (rec.Width + 2f * pad) * scale;
                float bottom = top + (rec.Height + 2f * pad) * scale;
                float u0 = (rec.X - pad) / tw + uShift;
                float u1 = (rec.X + rec.Width + pad) / tw + uShift;
                float v0 = (rec.Y - pad) / th + vShift;
                float v1 = (rec.Y + rec.Height + pad) / th + vShift;
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(texture.Id);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(left, top);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(left, bottom);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(right, bottom);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(right, top);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            x += (glyph.AdvanceX > 0 ? glyph.AdvanceX : rec.Width) * scale + spacing;
        }
    }

    public void Dispose()
    {
        if (Ready)
        {
            Raylib.UnloadShader(_shader);
        }
    }
}
