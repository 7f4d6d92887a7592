using Chipfall.Board;
using ScottPlot;

namespace Chipfall.Lab;

/// <summary>
/// The difficulty curve: each level's win rate with its 95 % interval, marked by its goal, and
/// the moves or seconds the best 15 % of won plays kept, on the right-hand axis.
/// </summary>
public static class ReportPlot
{
    public const int Width = 960, Height = 440;

    public static void Save(LabReport report, string path)
    {
        var plot = new Plot();
        int n = report.levels.Count;
        var xs = new double[n];
        var rate = new double[n];
        var below = new double[n];
        var above = new double[n];
        var best = new double[n];
        for (int i = 0; i < n; i++)
        {
            var s = report.levels[i];
            xs[i] = s.level;
            rate[i] = s.winRate * 100;
            below[i] = (s.winRate - s.winRateLow) * 100;
            above[i] = (s.winRateHigh - s.winRate) * 100;
            best[i] = s.leftBest15;
        }

        var left = plot.Add.Bars(xs, best);
        left.Color = Colors.SteelBlue.WithAlpha(0.28);
        left.LegendText = "left in the best 15 % of wins (right axis)";
        left.Axes.YAxis = plot.Axes.Right;
        foreach (var bar in left.Bars) { bar.LineWidth = 0; bar.Size = 0.6; }
        double most = 1;
        foreach (double b in best) most = Math.Max(most, b);

        var curve = plot.Add.ScatterLine(xs, rate);
        curve.Color = Colors.DimGray;
        curve.LineWidth = 1.5f;

        var bars = plot.Add.ErrorBar(xs, rate, above);
        bars.YErrorNegative = below;
        bars.Color = Colors.Gray;

        Marks(plot, report, FieldTarget.Score, Colors.DarkOrange, MarkerShape.FilledCircle, "score goal");
        Marks(plot, report, FieldTarget.Timer, Colors.MediumVioletRed, MarkerShape.FilledSquare, "timer goal");
        Marks(plot, report, FieldTarget.Jelly, Colors.SeaGreen, MarkerShape.FilledDiamond, "jelly goal");

        plot.Title($"Chipfall difficulty: {report.bot} bot, {(n > 0 ? report.levels[0].runs : 0)} plays a level");
        plot.XLabel("level");
        plot.YLabel("win rate, % (95 % interval)");
        plot.Axes.Right.Label.Text = "moves or seconds left";
        plot.Axes.SetLimitsY(-3, 103, plot.Axes.Left);
        plot.Axes.SetLimitsY(-most * 0.03, most * 1.03, plot.Axes.Right);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(n > 20 ? 2 : 1);
        plot.Axes.SetLimitsX(0.3, (n > 0 ? report.levels[^1].level : 1) + 0.7);
        // below the plot, where it hides no level
        plot.Legend.Orientation = Orientation.Horizontal;
        plot.ShowLegend(Edge.Bottom);
        plot.SavePng(path, Width, Height);
    }

    static void Marks(Plot plot, LabReport report, FieldTarget goal, Color color, MarkerShape shape, string label)
    {
        var xs = new List<double>();
        var ys = new List<double>();
        foreach (var s in report.levels)
            if (s.goal == goal) { xs.Add(s.level); ys.Add(s.winRate * 100); }
        if (xs.Count == 0) return;
        var m = plot.Add.ScatterPoints(xs, ys);
        m.Color = color;
        m.MarkerShape = shape;
        m.MarkerSize = 9;
        m.LegendText = label;
    }
}
