using System.Collections.Concurrent;
using System.Diagnostics;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Content;

namespace Elemorph.Bench;

/// <summary>
/// Plays every row of the level table with the bot over several seeds (each seed may retry a lost
/// level, as a player would) and reports per row the time to win, the failure rate and the power
/// at the battle gate; with --chart FILE it also draws time and failure rate by row.
/// </summary>
public sealed class LevelsBenchmark : IBenchmark
{
    public string Name => "levels";

    public string Description => "every row played by the bot over 8 seeds: time to win, failure rate, power at the door; [--seeds N] [--rows A-B] [--tries N] [--each] [--profile normal|newcomer] [--content DIR] [--chart FILE.png]";

    public void Run(string[] args)
    {
        int seeds = 8;
        int tries = 3;
        var profile = AutoplayProfile.Normal;
        string? chart = null;
        bool each = false;
        string? folder = null;
        int first = 0;
        int last = int.MaxValue;
        for (int k = 0; k < args.Length; k++)
        {
            string Value() => k + 1 < args.Length ? args[++k] : throw new ArgumentException($"{args[k]} needs a value");
            switch (args[k])
            {
                case "--seeds":
                    seeds = int.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "--tries":
                    tries = int.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "--profile":
                    profile = Enum.Parse<AutoplayProfile>(Value(), ignoreCase: true);
                    break;
                case "--content":
                    folder = Value();
                    break;
                case "--each":
                    each = true;
                    break;
                case "--chart":
                    chart = Value();
                    break;
                case "--rows":
                    var parts = Value().Split('-');
                    first = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
                    last = parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : first;
                    break;
                default:
                    throw new ArgumentException($"unknown option {args[k]}");
            }
        }
        // An author's copy of the content can be measured before it replaces the shipped one.
        var content = GameContent.Load(GameContent.LocateDirectory(folder));
        last = Math.Min(last, content.Levels.Levels.Length - 1);
        var jobs = new List<(int Row, ulong Seed)>();
        for (int row = first; row <= last; row++)
        {
            for (int s = 1; s <= seeds; s++)
            {
                jobs.Add((row, (ulong)(1000 * row + s)));
            }
        }
        var attempts = new ConcurrentBag<LevelAttempt>();
        var watch = Stopwatch.StartNew();
        // Each try runs in a runtime of its own, so the rows play side by side on every core.
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
        {
            foreach (var a in LevelTrial.Play(content, job.Row, job.Seed, tries, profile: profile))
            {
                attempts.Add(a);
            }
        });
        watch.Stop();
        var rows = LevelsReport.Summarise(attempts);
        if (each)
        {
            foreach (var a in attempts.OrderBy(a => a.Row).ThenBy(a => a.Seed).ThenBy(a => a.Try))
            {
                BenchOutput.Figure("levels.try", a.Seconds, "s", ("row", a.Row), ("seed", (long)a.Seed), ("try", a.Try), ("won", a.Won), ("timed_out", a.TimedOut),
                    ("door_s", a.DoorSeconds), ("player_power_at_door", a.PlayerPowerAtDoor), ("rival_power_at_door", a.RivalPowerAtDoor));
            }
        }
        foreach (var r in rows)
        {
            Console.WriteLine(LevelsReport.JsonLine(r));
        }
        double simulated = attempts.Sum(a => a.Seconds);
        BenchOutput.Figure("levels", rows.Count(r => r.Winnable), "rows winnable", ("rows", rows.Count), ("seeds", seeds),
            ("longest_s", rows.Count > 0 ? rows.Max(r => r.Longest) : 0.0), ("simulated_s", simulated), ("wall_s", watch.Elapsed.TotalSeconds));
        Console.Error.Write(LevelsReport.Table(rows));
        if (chart is not null)
        {
            LevelsChart.Write(chart, rows);
            Console.Error.WriteLine($"chart written to {Path.GetFullPath(chart)}");
        }
    }
}
