using System.Numerics;
using Raylib_cs;

namespace Elemorph.Desktop.Ui;

/// <summary>
/// Outlines text in one quad per glyph. The interface draws with this shader throughout: a quad
/// whose texture coordinates lie in 0..1 is drawn as Raylib's default shader draws it, and an
/// outline quad carries its outline in the whole units added to them (u + 2 * (1 + eighths of a
/// texel of reach), v + 2 for eight directions instead of four), so labels, sprites and shapes
/// still share one batch. An outline quad takes the glyph's coverage at the offsets the old
/// blended copies were drawn at and combines them as those copies' blending did, so the outline
/// looks the same while each pixel is blended once instead of four or eight times.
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
            float reach = floor(fragTexCoord.x * 0.5);
            if (reach < 0.5)
            {
                finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
                return;
            }
            float wide = floor(fragTexCoord.y * 0.5);
            vec2 uv = fragTexCoord - 2.0 * vec2(reach, wide);
            vec2 step = (reach - 1.0) * 0.125 / vec2(textureSize(texture0, 0));
            // What is left of the background after the copies, each blended at the outline's alpha.
            float keep = 1.0;
            if (wide > 0.5)
            {
                const float d = 0.70710678;
                keep *= 1.0 - fragColor.a * texture(texture0, uv - step * vec2(1.0, 0.0)).a;
                keep *= 1.0 - fragColor.a * texture(texture0, uv - step * vec2(d, d)).a;
                keep *= 1.0 - fragColor.a * texture(texture0, uv - step * vec2(0.0, 1.0)).a;
                keep *= 1.0 - fragColor.a * texture(texture0, uv - step * vec2(-d, d)).a;
                keep *= 1.0 - fragColor.a * texture(texture0, uv - step * vec2(-1.0, 0.0)).a;
                keep *= 1.0 - fragColor.a * texture(texture0, uv - step * vec2(-d, -d)).a;
                keep *= 1.0 - fragColor.a * texture(texture0, uv - step * vec2(0.0, -1.0)).a;
                keep *= 1.0 - fragColor.a * texture(texture0, uv - step * vec2(d, -d)).a;
            }
            else
            {
                const float d = 0.70710678;
                keep *= 1.0 - fragColor.a * texture(texture0, uv - step * vec2(d, d)).a;
                keep *= 1.0 - fragColor.a * texture(texture0, uv - step * vec2(-d, d)).a;
                keep *= 1.0 - fragColor.a * texture(texture0, uv - step * vec2(-d, -d)).a;
                keep *= 1.0 - fragColor.a * texture(texture0, uv - step * vec2(d, -d)).a;
            }
            finalColor = vec4(fragColor.rgb, 1.0 - keep) * colDiffuse;
        }
        """;

    /// <summary>
    /// The farthest an outline samples from its glyph, in texels: the fonts keep more clear texels
    /// than this round each glyph, so no outline reads its neighbour in the atlas.
    /// </summary>
    public const float MaxReach = FontSet.AtlasPadding - 2;

    private readonly Shader _shader;

    public TextOutline()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        Ready = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>False when the shader did not build: text is then outlined with blended copies.</summary>
    public bool Ready { get; }

    public Shader Shader => _shader;

    /// <summary>
    /// Draws the outline of one line of text as <see cref="Raylib.DrawTextEx(Font, string, Vector2, float, float, Color)"/>
    /// places its glyphs: copies at <paramref name="reach"/> pixels in eight directions when
    /// <paramref name="wide"/>, else in the four diagonals.
    /// </summary>
    public static void DrawLine(Font font, ReadOnlySpan<char> line, Vector2 pos, float px, float spacing, Color color, float reach, bool wide)
    {
        if (font.GlyphCount <= 0 || font.BaseSize <= 0)
        {
            return;
        }
        float scale = px / font.BaseSize;
        // The reach in eighths of a texel, as the shader reads it back.
        float eighths = MathF.Round(Math.Clamp(reach / scale, 0f, MaxReach) * 8f);
        float pad = MathF.Ceiling(eighths / 8f) + 1f;
        float uShift = 2f * (1f + eighths);
        float vShift = wide ? 2f : 0f;
        float tw = font.Texture.Width;
        float th = font.Texture.Height;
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
                Rlgl.SetTexture(font.Texture.Id);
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
