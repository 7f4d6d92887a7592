using Chipfall.Board;
using ScottPlot;
using SkiaSharp;

namespace Chipfall.Lab;

/// <summary>
/// The difficulty curve for a designer's screen. Above: every bot's win rate per level with its
/// 95 % interval, shaped by goal, over the target curve and its band. Below: what deep kept of its
/// moves or seconds in its median won play, as a share of the budget (so moves and seconds share an
/// axis only as shares), against what each level asks. The levels are points, not a line: the goals
/// alternate, and a line through them would draw a pattern that is only the order of the goals.
/// </summary>
public static class ReportPlot
{
    public const int Width = 1920, Height = 1080;
    const float TopShare = 0.64f;

    static readonly Dictionary<string, Color> botColours = new()
    {
        ["random"] = Colors.Gray,
        ["greedy"] = Colors.DarkOrange,
        ["deep"] = Colors.SteelBlue,
    };

    static MarkerShape Shape(FieldTarget goal) => goal switch
    {
        FieldTarget.Timer => MarkerShape.FilledSquare,
        FieldTarget.Jelly => MarkerShape.FilledDiamond,
        _ => MarkerShape.FilledCircle,
    };

    public static void Save(LabReport report, string path)
    {
        int first = int.MaxValue, last = 0;
        foreach (var s in report.levels) { first = Math.Min(first, s.level); last = Math.Max(last, s.level); }
        if (last == 0) first = last = 1;

        var top = WinRates(report, first, last);
        var bottom = Margins(report, first, last);
        // the two panels' plot areas line up, so a level's column is the same in both
        // (left, right, bottom, top): room for the title and the legend above each
        top.Layout.Fixed(new PixelPadding(90, 40, 40, 120));
        bottom.Layout.Fixed(new PixelPadding(90, 40, 60, 110));

        using var surface = SKSurface.Create(new SKImageInfo(Width, Height));
        surface.Canvas.Clear(SKColors.White);
        int split = (int)(Height * TopShare);
        // each panel paints its background over the canvas: clip it to its own part
        foreach (var (plot, rect) in new[] { (top, new PixelRect(0, Width, split, 0)), (bottom, new PixelRect(0, Width, Height, split)) })
        {
            surface.Canvas.Save();
            surface.Canvas.ClipRect(new SKRect(rect.Left, rect.Top, rect.Right, rect.Bottom));
            plot.Render(surface.Canvas, rect);
            surface.Canvas.Restore();
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    static Plot WinRates(LabReport report, int first, int last)
    {
        var plot = new Plot();
        Bands(plot, report.curve, first, last);
        double low = 100;
        // the target and the band it may stray within
        if (report.curve != null)
        {
            var xs = new List<double>();
            var ys = new List<double>();
            var lo = new List<double>();
            var hi = new List<double>();
            foreach (int n in Columns(report, first, last))
            {
                if (report.curve.Target(n) is not double t) continue;
                xs.Add(n); ys.Add(t); lo.Add(t - report.curve.tolerance); hi.Add(Math.Min(100, t + report.curve.tolerance));
                low = Math.Min(low, t - report.curve.tolerance);
            }
            if (xs.Count > 0)
            {
                var band = plot.Add.FillY(xs.ToArray(), lo.ToArray(), hi.ToArray());
                band.FillColor = Colors.DarkOrange.WithAlpha(0.12);
                band.LineWidth = 0;
                band.LegendText = $"{report.curve.bot}'s target ± {report.curve.tolerance:0} points";
                var line = plot.Add.ScatterLine(xs.ToArray(), ys.ToArray());
                line.Color = Colors.DarkOrange.WithAlpha(0.7);
                line.LineWidth = 2;
                line.LinePattern = LinePattern.Dashed;
                line.LegendText = "target";
            }
        }
        int bots = report.bots.Count;
        for (int b = 0; b < bots; b++)
        {
            string bot = report.bots[b];
            var colour = botColours.TryGetValue(bot, out var c) ? c : Colors.Black;
            // the bots side by side within a level's column, so their intervals do not hide each other
            double shift = bots > 1 ? (b - (bots - 1) / 2.0) * 0.18 : 0;
            foreach (FieldTarget goal in new[] { FieldTarget.Score, FieldTarget.Timer, FieldTarget.Jelly })
            {
                var xs = new List<double>();
                var ys = new List<double>();
                var below = new List<double>();
                var above = new List<double>();
                foreach (var s in report.Of(bot))
                {
                    if (s.goal != goal) continue;
                    xs.Add(s.level + shift); ys.Add(s.winRate * 100);
                    below.Add((s.winRate - s.winRateLow) * 100); above.Add((s.winRateHigh - s.winRate) * 100);
                    low = Math.Min(low, s.winRateLow * 100);
                }
                if (xs.Count == 0) continue;
                var bars = plot.Add.ErrorBar(xs.ToArray(), ys.ToArray(), above.ToArray());
                bars.YErrorNegative = below.ToArray();
                bars.Color = colour.WithAlpha(0.6);
                var m = plot.Add.ScatterPoints(xs.ToArray(), ys.ToArray());
                m.Color = colour;
                m.MarkerShape = Shape(goal);
                m.MarkerSize = 10;
            }
            // one legend entry a bot, a swatch of its colour; the goals' shapes have theirs
            var key = plot.Add.ScatterLine(new[] { double.NaN, double.NaN }, new[] { double.NaN, double.NaN });
            key.Color = colour;
            key.LineWidth = 8;
            key.MarkerSize = 0;
            key.LegendText = bot;
        }
        GoalKeys(plot);

        int runs = report.levels.Count > 0 ? report.levels[0].runs : 0;
        plot.Title($"Chipfall difficulty: win rate per level ({runs} plays a level{Thinking(report)})", 20);
        plot.YLabel("win rate, % (95 % interval)", 16);
        // the axis starts a little below the lowest point shown, in steps of ten
        double floor = Math.Max(0, Math.Floor((low - 3) / 10) * 10);
        plot.Axes.SetLimitsY(floor, 101.5);
        Levels(plot, report, first, last);
        plot.Legend.Orientation = Orientation.Horizontal;
        plot.Legend.FontSize = 14;
        plot.ShowLegend(Edge.Top);
        return plot;
    }

    static Plot Margins(LabReport report, int first, int last)
    {
        var plot = new Plot();
        Bands(plot, report.curve, first, last);
        double most = 50;
        if (report.curve != null)
        {
            // what each level asks of deep: a step down at each band's last level
            var xs = new List<double>();
            var ys = new List<double>();
            foreach (int n in Columns(report, first, last))
            {
                double need = report.curve.MarginFor(n) * 100;
                xs.Add(n - 0.5); ys.Add(need); xs.Add(n + 0.5); ys.Add(need);
            }
            var line = plot.Add.ScatterLine(xs.ToArray(), ys.ToArray());
            line.Color = Colors.FireBrick;
            line.LineWidth = 2;
            line.LinePattern = LinePattern.Dashed;
            line.LegendText = "deep must keep (median)";
        }
        foreach (FieldTarget goal in new[] { FieldTarget.Score, FieldTarget.Timer, FieldTarget.Jelly })
        {
            var xs = new List<double>();
            var ys = new List<double>();
            var best = new List<double>();
            foreach (var s in report.Of("deep"))
            {
                if (s.goal != goal || s.budget <= 0) continue;
                xs.Add(s.level); ys.Add(s.Margin * 100); best.Add(s.MarginBest15 * 100);
                most = Math.Max(most, s.MarginBest15 * 100);
            }
            if (xs.Count == 0) continue;
            var m = plot.Add.ScatterPoints(xs.ToArray(), ys.ToArray());
            m.Color = Colors.SteelBlue;
            m.MarkerShape = Shape(goal);
            m.MarkerSize = 10;
            var b = plot.Add.ScatterPoints(xs.ToArray(), best.ToArray());
            b.Color = Colors.SteelBlue.WithAlpha(0.45);
            b.MarkerShape = MarkerShape.OpenCircle;
            b.MarkerSize = 8;
        }
        var median = plot.Add.ScatterPoints(new[] { double.NaN }, new[] { double.NaN });
        median.Color = Colors.SteelBlue;
        median.MarkerSize = 10;
        median.LegendText = "deep's median won play";
        var top = plot.Add.ScatterPoints(new[] { double.NaN }, new[] { double.NaN });
        top.Color = Colors.SteelBlue.WithAlpha(0.45);
        top.MarkerShape = MarkerShape.OpenCircle;
        top.MarkerSize = 8;
        top.LegendText = "deep's best 15 %";

        plot.Title("moves or seconds left when won, as a share of the level's budget", 16);
        plot.XLabel("level", 16);
        plot.YLabel("kept, % of budget", 16);
        plot.Axes.SetLimitsY(0, Math.Min(100, Math.Ceiling((most + 5) / 10) * 10));
        Levels(plot, report, first, last);
        plot.Legend.Orientation = Orientation.Horizontal;
        plot.Legend.FontSize = 14;
        plot.ShowLegend(Edge.Top);
        return plot;
    }

    static string Thinking(LabReport report)
    {
        var thoughts = new SortedSet<float>();
        foreach (var s in report.levels) thoughts.Add(s.think);
        if (thoughts.Count == 1 && thoughts.Min == 0) return "";
        var timer = new SortedSet<float>();
        var other = new SortedSet<float>();
        foreach (var s in report.levels) (s.goal == FieldTarget.Timer ? timer : other).Add(s.think);
        if (timer.Count == 1 && other.Count <= 1 && (other.Count == 0 || other.Min == 0))
            return $"; timer levels with {timer.Min:0.##} s of thought before each swap";
        return "; bots think before swaps on some levels";
    }

    static void GoalKeys(Plot plot)
    {
        foreach (var (goal, label) in new[] { (FieldTarget.Score, "score goal"), (FieldTarget.Timer, "timer goal"), (FieldTarget.Jelly, "jelly goal") })
        {
            var k = plot.Add.ScatterPoints(new[] { double.NaN }, new[] { double.NaN });
            k.Color = Colors.Black;
            k.MarkerShape = Shape(goal);
            k.MarkerSize = 10;
            k.LegendText = label;
        }
    }

    /// <summary>Every other band shaded, so the saw-tooth's teeth stand apart.</summary>
    /// <summary>Most level numbers the x axis gives a column each; a wider span shows the report's own levels only.</summary>
    public const int MaxColumns = 400;

    /// <summary>
    /// The level numbers along the x axis: every one from the first to the last, or, over a span
    /// wider than <see cref="MaxColumns"/> (a play of level 2147483647 in a merged file), the
    /// report's own: counting through the span would not end, or draw millions of columns.
    /// </summary>
    static IEnumerable<int> Columns(LabReport report, int first, int last)
    {
        if ((long)last - first < MaxColumns)
        {
            for (long n = first; n <= last; n++) yield return (int)n;
            yield break;
        }
        foreach (int n in report.levels.Select(s => s.level).Distinct().Order()) yield return n;
    }

    static void Bands(Plot plot, Curve? curve, int first, int last)
    {
        int band = curve?.band ?? 5;
        // over a span that wide a band would be thinner than a pixel
        if (band <= 0 || (long)last - first >= MaxColumns) return;
        for (long start = 1 + band; start <= last; start += 2L * band)
        {
            var span = plot.Add.HorizontalSpan(start - 0.5, start + band - 0.5);
            span.FillStyle.Color = Colors.Black.WithAlpha(0.04);
            span.LineStyle.Width = 0;
        }
    }

    static void Levels(Plot plot, LabReport report, int first, int last)
    {
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        foreach (int n in Columns(report, first, last)) ticks.AddMajor(n, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        plot.Axes.Bottom.TickGenerator = ticks;
        plot.Axes.Bottom.TickLabelStyle.FontSize = 14;
        plot.Axes.Left.TickLabelStyle.FontSize = 14;
        plot.Axes.SetLimitsX(first - 0.6, last + 0.6);
        plot.Grid.XAxisStyle.MajorLineStyle.Width = 0;
    }
}
