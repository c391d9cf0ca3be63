/*
 * Kills a headless app that plays by itself and checks that the stored level and reward survive.
 * The test polls settings.json through ReadStored until two levels are complete, kills the process
 * and reads the file again. A second, short run on the same folder must then leave both values as
 * they were.
 */
using System.Diagnostics;
using System.Text.Json;
using Elemorph.Desktop.Tests.Support;

namespace Elemorph.Desktop.Tests;

/// <summary>The app killed in the middle of play keeps the progress of the levels it completed.</summary>
public class ProcessKillTests
{
    /// <summary>
    /// Gives null when the file is missing, unreadable or has no "ints" section, so a poll that
    /// comes too early or meets a write just tries again. A key missing from a good file counts as
    /// 0.
    /// </summary>
    private static (int Level, int Reward)? ReadStored(string dir)
    {
        var path = Path.Combine(dir, "settings.json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var ints = doc.RootElement.GetProperty("ints");
            int level = ints.TryGetProperty("CurrentLevel", out var l) ? l.GetInt32() : 0;
            int reward = ints.TryGetProperty("Reward", out var r) ? r.GetInt32() : 0;
            return (level, reward);
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
            return null;
        }
    }

    private static Process Start(string dataDir, params string[] args) =>
        AppRunner.Start([.. new[] { "--headless", "--autoplay", "--data-dir", dataDir }, .. args]);

    [Fact]
    public void Killed_mid_level_the_app_restarts_with_the_last_completed_level_and_its_reward()
    {
        string dir = Path.Combine(Directory.CreateTempSubdirectory("elemorph-kill-").FullName, "data");
        // So many frames that the run should still be going when it is killed.
        using (var p = Start(dir, "--frames", "1000000", "--seed", "4"))
        {
            var deadline = DateTime.UtcNow.AddSeconds(90);
            // Ends on two stored levels, after 90 seconds or when the app exits. The assertions
            // after it tell these apart: HasExited catches the exit, and the level check catches
            // the timeout.
            while ((ReadStored(dir)?.Level ?? 0) < 2 && DateTime.UtcNow < deadline && !p.HasExited)
            {
                Thread.Sleep(20);
            }
            Assert.False(p.HasExited, "the app stopped by itself");
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        // Read again after the process has ended, because the app may have finished another level
        // between the last poll and the kill.
        var stored = ReadStored(dir);
        Assert.NotNull(stored);
        var (level, reward) = stored.Value;
        Assert.True(level >= 2, $"stored level {level}");
        // Each completed level is worth at least 10, so level 3 needs a reward of 30 or more. A
        // level stored without its reward fails here.
        Assert.True(reward >= level * 10, $"reward {reward} for {level} completed levels");
        Assert.Empty(Directory.GetFiles(dir, "settings.json.corrupt-*"));

        // A short run afterwards starts from what was stored and loses nothing.
        using (var again = Start(dir, "--frames", "120"))
        {
            Assert.True(again.WaitForExit(60_000), "the second run did not finish");
            Assert.Equal(0, again.ExitCode);
        }
        // Compares level and reward together with the values read after the kill.
        Assert.Equal(stored, ReadStored(dir));
    }
}
