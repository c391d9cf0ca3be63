using System.Globalization;
using System.Text;

namespace Elemorph.Game.Autoplay;

/// <summary>
/// What the bot's tries at one row came to, over all the seeds it was played with. Times are game
/// seconds: the median and range of the winning tries (NaN when none was won) and the longest try,
/// won or lost. The failure rate is lost (or given-up) tries over all tries; a row is winnable when
/// every seed won it within the tries allowed. Powers, and the time the lane took, are medians at
/// the battle gate.
/// </summary>
public sealed record LevelRowSummary(
    int Row, int Seeds, int Tries, double MedianWin, double MinWin, double MaxWin, double FailureRate,
    bool Winnable, double Longest, double PlayerPowerAtDoor, double RivalPowerAtDoor, int TimedOut, double DoorSeconds = double.NaN);

/// <summary>
/// The levels report: per row, the median and range of the time to win, the failure rate and the
/// player's power against the strongest rival's at the battle gate, as JSON lines and as a table.
/// </summary>
public static class LevelsReport
{
    /// <summary>One summary per row that was played, in row order.</summary>
    public static List<LevelRowSummary> Summarise(IEnumerable<LevelAttempt> attempts)
    {
        var result = new List<LevelRowSummary>();
        foreach (var group in attempts.GroupBy(a => a.Row).OrderBy(g => g.Key))
        {
            var all = group.ToList();
            var wins = all.Where(a => a.Won).Select(a => a.Seconds).Order().ToList();
            var doors = all.Where(a => a.PlayerPowerAtDoor > 0).ToList();
            int seeds = all.Select(a => a.Seed).Distinct().Count();
            int wonSeeds = all.Where(a => a.Won).Select(a => a.Seed).Distinct().Count();
            result.Add(new LevelRowSummary(
                group.Key, seeds, all.Count,
                Median(wins), wins.Count > 0 ? wins[0] : double.NaN, wins.Count > 0 ? wins[^1] : double.NaN,
                all.Count(a => !a.Won) / (double)all.Count,
                wonSeeds == seeds,
                all.Max(a => a.Seconds),
                Median(doors.Select(a => (double)a.PlayerPowerAtDoor).Order().ToList()),
                Median(doors.Select(a => (double)a.RivalPowerAtDoor).Order().ToList()),
                all.Count(a => a.TimedOut),
                Median(doors.Select(a => a.DoorSeconds).Where(double.IsFinite).Order().ToList())));
        }
        return result;
    }

    /// <summary>One JSON object per row, in the benchmarks' form ({"bench": "levels.row", "value": median win, ...}).</summary>
    public static string JsonLine(LevelRowSummary r) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"bench\": \"levels.row\", \"value\": {Number(r.MedianWin)}, \"unit\": \"s\", \"row\": {r.Row}, \"seeds\": {r.Seeds}, \"tries\": {r.Tries}, " +
        $"\"min_s\": {Number(r.MinWin)}, \"max_s\": {Number(r.MaxWin)}, \"failure_rate\": {Number(r.FailureRate)}, \"winnable\": {(r.Winnable ? "true" : "false")}, " +
        $"\"longest_s\": {Number(r.Longest)}, \"timed_out\": {r.TimedOut}, \"player_power_at_door\": {Number(r.PlayerPowerAtDoor)}, \"rival_power_at_door\": {Number(r.RivalPowerAtDoor)}, \"door_s\": {Number(r.DoorSeconds)}}}");

    /// <summary>A table for people: one line per row, fixed columns.</summary>
    public static string Table(IReadOnlyList<LevelRowSummary> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("row  median  range(s)      fail  winnable  longest  door(s)  power at door (player/rival)");
        foreach (var r in rows)
        {
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Row,3}  {Cell(r.MedianWin),6}  {Cell(r.MinWin),5}-{Cell(r.MaxWin),-6}  {r.FailureRate * 100,3:0}%  {(r.Winnable ? "yes" : "NO"),-8}  {Cell(r.Longest),7}  {Cell(r.DoorSeconds),7}  {Cell(r.PlayerPowerAtDoor)}/{Cell(r.RivalPowerAtDoor)}"));
        }
        return sb.ToString();
    }

    private static double Median(List<double> sorted) => sorted.Count == 0 ? double.NaN
        : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2.0;

    private static string Number(double v) => double.IsFinite(v) ? v.ToString("0.###", CultureInfo.InvariantCulture) : "null";

    private static string Cell(double v) => double.IsFinite(v) ? v.ToString("0.0", CultureInfo.InvariantCulture) : "-";
}
