/*
 * Compares two ways of measuring text: the approximation used without a window and the measure
 * that a real window host installs in the runtime. The test opens the host, runs frames until the
 * level scene is active, and gathers words from the scene's texts, the flow messages and the
 * environments. It then measures each word in bold and regular at several sizes with both. A guess
 * that is too narrow fails at once, while loose ones are collected and reported together.
 */
using Elemorph.Desktop.Tests.Support;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Random;
using Elemorph.Engine.Ui;
using Elemorph.Game.Content;
using Elemorph.Game.Flow;
using Elemorph.Game.Presentation;

namespace Elemorph.Desktop.Tests.Ui;

/// <summary>
/// The headless layout checks measure text with an approximation; these hold it to the font the
/// window draws with, over every text the game shows: never narrower (a check that passes headless
/// passes on the desktop), and close enough that the checks do not refuse layouts that fit.
/// </summary>
[Collection(InProcessRaylib.Name)]
public class TextMeasureTests
{
    [WindowFact]
    public void The_approximation_is_never_narrower_than_the_drawn_font_and_close_to_it() => InProcessRaylib.Run(() =>
    {
        InProcessRaylib.WindowDisplay();
        var content = GameContent.Load(GameContent.LocateDirectory());
        using var runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(1) });
        GameScenes.Register(runtime, content);
        runtime.Scenes.LoadNow(GameScenes.Entry);
        using var current = runtime.Enter();
        using var host = InProcessRaylib.Host(runtime, new DesktopHostOptions { Width = 540, Height = 960, Unthrottled = true, FontDirectory = Path.Combine(content.Directory, "fonts") });
        host.Open();
        // Gives the entry scene up to 30 frames to hand over to the level, whose texts are
        // gathered below.
        for (int k = 0; k < 30 && runtime.Scenes.Active.BuildIndex != GameScenes.Level; k++)
        {
            Assert.True(host.RunFrame(out _));
        }
        var font = runtime.Ui.TextMeasure;
        // Were the approximation still installed, it would be compared with itself and the test
        // would prove nothing.
        Assert.IsNotType<ApproximateTextMeasure>(font);

        var texts = new List<Text>();
        // Inactive objects count too, since panels hidden at this moment show their texts later.
        runtime.Scenes.FindObjectsOfType(texts, includeInactive: true);
        var flow = GameManagerScript.i!;
        var words = texts.Select(t => t.Value)
            .Concat([flow.LevelSucessMsg!, flow.LevelFaildMsg!, flow.OutOfHealthMsg!, SaveNotice.RetryingText, SaveNotice.BlockedText, SaveNotice.ReadOnlyText])
            .Concat(content.Environments.Values.Select(e => e.location))
            .Concat(["LEVEL 1234", "+1000", "X10", "100%", "GIFT +100", "PAUSED", "Music", "Sound", "Resume", "Quit", "Wwm@%&"])
            .Where(w => !string.IsNullOrEmpty(w))
            .Distinct()
            .ToList();
        // The two fixed lists give at most 17 words, so passing 20 needs words from the scene or
        // the environments as well.
        Assert.True(words.Count > 20, $"only {words.Count} texts");
        var approximate = ApproximateTextMeasure.Instance;
        var loose = new List<string>();
        foreach (string word in words)
        {
            foreach (bool bold in new[] { true, false })
            {
                foreach (float px in new[] { 12f, 20f, 31.5f, 48f, 84f, 150f })
                {
                    float real = TextLayout.Width(word, px, bold, font);
                    float guess = TextLayout.Width(word, px, bold, approximate);
                    Assert.True(guess >= real - 0.01f, $"\"{word}\" at {px} px ({(bold ? "bold" : "regular")}): the approximation gives {guess}, the font draws {real}");
                    // Looseness is judged only for bold text from 31.5 px up. A word drawn 100 px
                    // wide may be guessed at up to 114; the flat 2 px keeps short words from
                    // failing on a tiny difference.
                    if (bold && px >= 31.5f && guess > real * 1.12f + 2f)
                    {
                        loose.Add($"\"{word}\" at {px} px: {guess} for {real}");
                    }
                }
            }
        }
        Assert.True(loose.Count == 0, "the approximation is too loose for bold text:\n" + string.Join("\n", loose));
    });
}
