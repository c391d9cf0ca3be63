/*
 * Draws the same text twice in one frame of a real window, first as stacked offset copies under a
 * fill and then through the outline shader and distance atlas, and compares the two on the screen
 * image. Both drawings share font, size, spacing, colours and x, and differ only in y, so equal
 * offsets within their bands should hold equal pixels. Inked counts the dark and white pixels of a
 * band, and a second pass counts the pixels that differ. The distance atlas has to be ready before
 * drawing, and the image has to be read before the frame ends.
 */
using System.Numerics;
using Elemorph.Desktop.Tests.Support;
using Elemorph.Desktop.Ui;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Random;
using Elemorph.Game.Content;
using Raylib_cs;

namespace Elemorph.Desktop.Tests.Ui;

/// <summary>
/// Outlined text drawn in one pass from the distance atlas against the same text drawn as it used
/// to be, eight (or, thin, four) blended copies of the letters under the fill: the same pixels
/// inked, outline and fill alike, at small, middling and large sizes.
/// </summary>
[Collection(InProcessRaylib.Name)]
public class TextOutlineTests
{
    private static readonly Color Background = new(120, 140, 160, 255);
    private static readonly Color Fill = new(255, 255, 255, 255);
    private static readonly Color Outline = new(0, 0, 0, 204);

    /// <summary>
    /// The outlines fall on both sides of the 2.5 px limit used below: 1 and 2 take four copies, 3
    /// and 4 take eight.
    /// </summary>
    public static TheoryData<string, float, float, bool> Cases => new()
    {
        // Text, size and outline in pixels, bold.
        { "STAGE 2", 14f, 1f, true },
        { "18 / 32 COLLECTED", 22f, 2f, true },
        { "Fire Ice", 40f, 2f, false },
        { "YOU 6", 64f, 3f, true },
        { "X2 +5", 110f, 4f, true },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void One_pass_outlines_ink_the_pixels_the_stacked_copies_did(string text, float px, float outline, bool bold) => InProcessRaylib.Run(() =>
    {
        InProcessRaylib.WindowDisplay();
        var content = GameContent.Load(GameContent.LocateDirectory());
        using var runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(1) });
        GameScenes.Register(runtime, content);
        runtime.Scenes.LoadNow(GameScenes.Entry);
        using var current = runtime.Enter();
        using var host = InProcessRaylib.Host(runtime, new DesktopHostOptions { Width = 540, Height = 960, Unthrottled = true, FontDirectory = Path.Combine(content.Directory, "fonts") });
        host.Open();
        using var fonts = new FontSet(Path.Combine(content.Directory, "fonts"), runtime.Log);
        using var outlines = new TextOutline();
        Assert.True(fonts.HasTrueType && outlines.Ready, "the fonts or the outline shader did not load");
        var font = fonts.Pick(px, bold);
        // Waits for the distance data, so that DistanceOf on the next line has a texture to
        // return; the check for a nonzero id confirms it.
        fonts.WaitForDistances();
        var (distance, maxReach) = fonts.DistanceOf(font);
        Assert.NotEqual(0u, distance.Id);
        float spacing = px * Engine.Ui.TextLayout.LetterSpacing;
        // The positions are 440 px apart, well beyond the tallest band of 196 rows at 110 px, so
        // neither drawing reaches into the other's.
        var copies = new Vector2(20f, 40f);
        var onePass = new Vector2(20f, 480f);
        bool layered = outline > 2.5f;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        int n = layered ? 8 : 4;
        for (int k = 0; k < n; k++)
        {
            // Eight copies sit 45 degrees apart at the full outline distance. Four copies sit on
            // the diagonals, pushed out by 1.2: an outline of 2 moves each by 2.4 px, about 1.7 px
            // along either axis.
            float a = layered ? k * MathF.PI / 4f : MathF.PI / 4f + k * MathF.PI / 2f;
            Raylib.DrawTextEx(font, text, copies + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (layered ? outline : outline * 1.2f), px, spacing, Outline);
        }
        Raylib.DrawTextEx(font, text, copies, px, spacing, Fill);
        // Raylib queues its drawing, so the copies are flushed here while the default shader is
        // still in use.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(outlines.Shader);
        TextOutline.DrawOutline(font, distance, maxReach, text, onePass, px, spacing, Outline, outline, layered);
        TextOutline.DrawFill(font, distance, text, onePass, px, spacing, Fill);
        // Flushes again with the outline shader still bound, and so that the screen image holds
        // both drawings.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        // Read before EndDrawing, which swaps the buffers and would leave the back buffer's
        // content undefined.
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            int height = (int)(px * 1.6f) + 20;
            var (darkA, whiteA) = Inked(image, (int)copies.Y - 10, height);
            var (darkB, whiteB) = Inked(image, (int)onePass.Y - 10, height);
            int mismatched = 0;
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    var a = Raylib.GetImageColor(image, x, (int)copies.Y - 10 + y);
                    var b = Raylib.GetImageColor(image, x, (int)onePass.Y - 10 + y);
                    // Up to 64 levels per channel are allowed, so small differences in edge
                    // smoothing are not counted as mismatches.
                    if (Math.Abs(a.R - b.R) > 64 || Math.Abs(a.G - b.G) > 64 || Math.Abs(a.B - b.B) > 64)
                    {
                        mismatched++;
                    }
                }
            }
            // Without enough ink in the reference, two blank bands would agree and pass.
            Assert.True(darkA > 20 && whiteA > 20, $"\"{text}\" at {px} px: the copies inked {darkA} outline and {whiteA} fill pixels");
            Assert.InRange(whiteB, whiteA * 0.95, whiteA * 1.05);
            Assert.InRange(darkB, darkA * 0.85, darkA * 1.15);
            Assert.True(mismatched <= (darkA + whiteA) * 0.08, $"\"{text}\" at {px} px: {mismatched} pixels differ of {darkA + whiteA} inked");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    });

    /// <summary>
    /// Sorts pixels by a weighted brightness. The background gives 136 and falls in neither count;
    /// the outline colour blended over it gives about 27 and is dark; the fill gives 255 and is
    /// white. Changing the colours means checking the limits 70 and 200 again.
    /// </summary>
    private static (int Dark, int White) Inked(Image image, int top, int height)
    {
        int dark = 0, white = 0;
        for (int y = top; y < top + height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                int luma = (c.R * 3 + c.G * 6 + c.B) / 10;
                if (luma < 70)
                {
                    dark++;
                }
                else if (luma > 200)
                {
                    white++;
                }
            }
        }
        return (dark, white);
    }
}
