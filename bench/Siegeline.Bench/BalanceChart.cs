/*
 * Draws a finished sweep as one PNG with two stacked plots, win rate above and median lives below.
 * The single entry point walks a fixed table of plan kinds, filters the results by level and kind,
 * and adds a line to both plots for each kind. Axes are set after the lines.
 */
using ScottPlot;

namespace Siegeline.Bench;

/// <summary>The sweep as a picture: win rate and median lives per level, one line per plan kind.</summary>
public static class BalanceChart
{
    /// <summary>
    /// Colour and sideways shift follow from this order: entry 2 sits exactly on the level number,
    /// the others to its left or right.
    /// </summary>
    private static readonly (string Kind, string Label, string Colour)[] s_lines =
    {
        (BalanceSweep.Random, "random plans", "#1f77b4"),
        (BalanceSweep.Cheapest, "cheapest turret only", "#2ca02c"),
        (BalanceSweep.Dearest, "dearest turret only, near the base", "#ff7f0e"),
        (BalanceSweep.Nothing, "nothing built", "#7f7f7f"),
        (BalanceSweep.Shipped, "the shipped plan", "#d62728"),
    };

    /// <summary>
    /// Needs at least one level, since Min and Max below throw on an empty array.
    /// </summary>
    public static void Write(string path, IReadOnlyList<BalanceSweep.RunResult> results, int[] levels)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(2);
        var rate = multiplot.GetPlot(0);
        var lives = multiplot.GetPlot(1);
        for (var k = 0; k < s_lines.Length; k++)
        {
            // At level 3 the first kind is drawn at x = 2.92 and the last at 3.08.
            var (kind, label, colour) = s_lines[k];
            // A small sideways shift per kind keeps lines that agree (all won, all lost) apart.
            var xs = levels.Select(l => l + (k - 2) * 0.04).ToArray();
            var runs = levels.Select(l => results.Where(r => r.Level == l && r.Kind == kind).ToList()).ToArray();
            var r = rate.Add.Scatter(xs, runs.Select(g => g.Count == 0 ? 0 : 100.0 * g.Count(x => x.Won) / g.Count).ToArray());
            r.LegendText = label;
            r.Color = Color.FromHex(colour);
            r.LineWidth = 2;
            r.MarkerSize = 7;
            // Median gives NaN for a level without runs of this kind, whereas the rate above falls
            // back to 0.
            var l = lives.Add.Scatter(xs, runs.Select(g => BalanceSweep.Median(g.Select(x => (double)x.Lives))).ToArray());
            l.LegendText = label;
            l.Color = Color.FromHex(colour);
            l.LineWidth = 2;
            l.MarkerSize = 7;
        }
        var ticks = levels.Select(l => new Tick(l, "level " + l)).ToArray();
        foreach (var p in new[] { rate, lives })
        {
            p.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks);
            p.Axes.SetLimitsX(levels.Min() - 0.3, levels.Max() + 0.3);
        }
        rate.Title("Win rate per level (no upgrades)");
        rate.YLabel("levels won, %");
        // Headroom above 100 % keeps the legend off the lines that win everything.
        rate.Axes.SetLimitsY(-3, 135);
        rate.ShowLegend(Alignment.UpperCenter);
        lives.Title("Median lives left at the end of the level");
        lives.YLabel("lives");
        // Max throws on an empty list, hence the fallback of 10.
        var top = results.Count == 0 ? 10 : results.Max(x => x.Lives);
        lives.Axes.SetLimitsY(-0.5, top + 1);
        lives.HideLegend();
        multiplot.SavePng(path, 900, 900);
    }
}
