using Elemorph.Game.Autoplay;

namespace Elemorph.Bench;

/// <summary>
/// The levels report as a picture: per row the median time to win (bars, the range as whiskers)
/// on the left axis and the failure rate (a line) on the right, with the 150 s a level may take.
/// Drawn with ScottPlot, which the benchmark project alone references; the game does not.
/// </summary>
internal static class LevelsChart
{
    public static void Write(string path, IReadOnlyList<LevelRowSummary> rows)
    {
        var plot = new ScottPlot.Plot();
        double[] xs = [.. rows.Select(r => (double)r.Row)];
        double[] median = [.. rows.Select(r => Finite(r.MedianWin))];
        var bars = plot.Add.Bars(xs, median);
        bars.Color = ScottPlot.Color.FromHex("#5b8def");
        bars.LegendText = "median time to win (s)";
        foreach (var r in rows.Where(r => double.IsFinite(r.MinWin)))
        {
            var range = plot.Add.Line(r.Row, r.MinWin, r.Row, r.MaxWin);
            range.Color = ScottPlot.Color.FromHex("#203060");
            range.LineWidth = 2;
        }
        var limit = plot.Add.HorizontalLine(150);
        limit.Color = ScottPlot.Color.FromHex("#c03030");
        limit.LinePattern = ScottPlot.LinePattern.Dashed;
        limit.LegendText = "150 s";

        var failure = plot.Add.Scatter(xs, [.. rows.Select(r => r.FailureRate * 100.0)]);
        failure.Axes.YAxis = plot.Axes.Right;
        failure.Color = ScottPlot.Color.FromHex("#e0702a");
        failure.LineWidth = 2;
        failure.MarkerSize = 6;
        failure.LegendText = "failure rate of the bot (%)";

        plot.Title("Levels: time to win and failure rate by row");
        plot.Axes.Bottom.Label.Text = "row";
        plot.Axes.Left.Label.Text = "time to win (s)";
        plot.Axes.Right.Label.Text = "failure rate (%)";
        plot.Axes.SetLimitsY(0, Math.Max(160, rows.Count == 0 ? 0 : rows.Max(r => Finite(r.MaxWin)) * 1.1), plot.Axes.Left);
        plot.Axes.SetLimitsY(0, 100, plot.Axes.Right);
        plot.Axes.SetLimitsX(-1, rows.Count == 0 ? 1 : rows.Max(r => r.Row) + 1);
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plot.SavePng(path, 1400, 700);
    }

    private static double Finite(double v) => double.IsFinite(v) ? v : 0.0;
}
