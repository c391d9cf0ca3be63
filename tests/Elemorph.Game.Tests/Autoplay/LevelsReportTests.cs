/*
 * Checks how single level attempts are summed up per row and written out as a JSON line and a text
 * table. The first tests feed hand-made attempts to LevelsReport, so every figure can be worked
 * out by hand. The last one has LevelTrial play a real level, which covers the attempts that such
 * a report is made from.
 */
using Elemorph.Game.Autoplay;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Autoplay;

public class LevelsReportTests
{
    /// <summary>
    /// The defaults describe a try that reached the gate with equal powers, so each test spells out
    /// only what matters to it.
    /// </summary>
    private static LevelAttempt Try(int row, ulong seed, int k, bool won, double seconds, int player = 5, int rival = 5, bool timedOut = false) =>
        new(row, seed, k, won, seconds, player, rival, timedOut);

    [Fact]
    public void A_row_sums_up_its_wins_failures_and_powers_over_the_seeds()
    {
        // Row 3 has wins at 30, 40 and 60 seconds, so the median is 40, and one loss in four tries
        // gives 0.25. The powers are medians over all tries: the player's 5, 5, 5, 7 give 5 and
        // the rival's 5, 5, 9, 9 give 7. Row 0 is passed in last to show that the result is sorted
        // by row.
        var rows = LevelsReport.Summarise(
        [
            Try(3, 1, 1, true, 30),
            Try(3, 2, 1, false, 50, player: 5, rival: 9),
            Try(3, 2, 2, true, 40, player: 7, rival: 9),
            Try(3, 3, 1, true, 60),
            Try(0, 1, 1, true, 20, player: 0, rival: 0),
        ]);

        Assert.Equal([0, 3], rows.Select(r => r.Row));
        var r3 = rows[1];
        Assert.Equal(3, r3.Seeds);
        Assert.Equal(4, r3.Tries);
        Assert.Equal(40, r3.MedianWin);
        Assert.Equal((30.0, 60.0), (r3.MinWin, r3.MaxWin));
        Assert.Equal(0.25, r3.FailureRate);
        // Seed 2 lost once and then won, which still counts as a seed that wins.
        Assert.True(r3.Winnable);
        Assert.Equal(60, r3.Longest);
        Assert.Equal((5.0, 7.0), (r3.PlayerPowerAtDoor, r3.RivalPowerAtDoor));
        // A try that never reached the gate has no powers to count.
        Assert.True(double.IsNaN(rows[0].PlayerPowerAtDoor));
    }

    [Fact]
    public void A_seed_that_never_wins_or_a_try_given_up_makes_the_row_unwinnable_and_shows_in_line_and_table()
    {
        var rows = LevelsReport.Summarise(
        [
            Try(7, 1, 1, true, 80),
            Try(7, 2, 1, false, 300, timedOut: true),
        ]);
        var r = Assert.Single(rows);
        Assert.False(r.Winnable);
        Assert.Equal(1, r.TimedOut);
        // The try that timed out counts as a failure.
        Assert.Equal(0.5, r.FailureRate);

        string line = LevelsReport.JsonLine(r);
        using var json = System.Text.Json.JsonDocument.Parse(line);
        Assert.Equal("levels.row", json.RootElement.GetProperty("bench").GetString());
        Assert.Equal(80, json.RootElement.GetProperty("value").GetDouble());
        Assert.False(json.RootElement.GetProperty("winnable").GetBoolean());
        // The longest time covers lost tries too, while the value above is the median of the wins
        // alone.
        Assert.Equal(300, json.RootElement.GetProperty("longest_s").GetDouble());

        var table = LevelsReport.Table(rows).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One heading line and one line for the row.
        Assert.Equal(2, table.Length);
        Assert.Contains("NO", table[1]);
        Assert.Contains(" 50%", table[1]);
    }

    [Fact]
    public void A_row_with_no_win_writes_null_times_in_its_line()
    {
        var r = Assert.Single(LevelsReport.Summarise([Try(2, 1, 1, false, 40)]));
        using var json = System.Text.Json.JsonDocument.Parse(LevelsReport.JsonLine(r));
        // JSON has no number for a median over no wins, so null is written.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, json.RootElement.GetProperty("value").ValueKind);
    }

    [Fact]
    public void The_trial_plays_the_first_row_to_a_win_and_notes_the_powers_at_the_battle_gate()
    {
        var attempts = LevelTrial.Play(GameWorld.Shipped, row: 0, seed: 11);
        var last = attempts[^1];
        Assert.True(last.Won, $"row 0 was lost {attempts.Count} times");
        Assert.All(attempts, a => Assert.Equal(0, a.Row));
        Assert.InRange(last.Seconds, 5, 150);
        // A power of 0 would mean that the try never reached the gate.
        Assert.True(last.PlayerPowerAtDoor > 0);
        Assert.True(last.RivalPowerAtDoor > 0);
    }
}
