using System.Text.Json;
using Elemorph.Desktop.Tests.Support;

namespace Elemorph.Desktop.Tests;

/// <summary>The app's scene dump: what a level author reads after a run.</summary>
public class AppDumpTests
{
    [Fact]
    public void A_headless_run_writes_the_live_level_scene_as_json()
    {
        string dir = AppRunner.TempDir();
        string dump = Path.Combine(dir, "scene.json");
        var r = AppRunner.Run(display: null, dir, "--headless", "--frames", "90", "--seed", "2", "--dump", dump);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        string text = doc.RootElement.GetRawText();
        // After a second and a half the level scene is live: its controller, the monster, the environment.
        Assert.Contains("\"Gameplay\"", text);
        Assert.Contains("\"Player\"", text);
        Assert.Contains("Environment fire", text);
        Assert.Contains("AudioManager", text);
    }
}
