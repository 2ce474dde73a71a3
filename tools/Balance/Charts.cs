/*
 * Draws the per-level rows of the report as four PNG files. Write takes the level numbers once as
 * the shared x values, then builds each chart in turn: NewPlot sets up the titles and axes, Line
 * adds a labelled series, and Save writes the file and records its name. The win rate is drawn as
 * bars, the rest as lines, with error bars on the duration.
 */
using ScottPlot;

namespace Balance;

/// <summary>The report's charts, one PNG each: win rate, duration, awards, and what happens in a level.</summary>
public static class Charts
{
    public const int Width = 900;
    public const int Height = 500;

    /// <summary>Writes the charts into <paramref name="directory"/>; the file names written.</summary>
    public static List<string> Write(IReadOnlyList<LevelRow> rows, string directory)
    {
        var written = new List<string>();
        // With no rows nothing is drawn, and the empty list tells the caller that no file was
        // written.
        if (rows.Count == 0) return written;
        double[] levels = rows.Select(r => (double)r.Level).ToArray();

        var winRate = NewPlot("Win rate by level", "win rate (%)");
        // WinRate is a fraction, scaled here to match the axis label: 0.85 is drawn as 85.
        winRate.Add.Bars(levels, rows.Select(r => r.WinRate * 100).ToArray());
        // A fixed range keeps the charts of different runs comparable, and the 5 above 100 leaves
        // room over a full bar.
        winRate.Axes.SetLimitsY(0, 105);
        Save(winRate, directory, "winrate.png", written);

        var duration = NewPlot("Level duration (game time, mean ± sd, min and max)", "seconds");
        var mean = duration.Add.Scatter(levels, rows.Select(r => r.Duration.Mean).ToArray());
        mean.LegendText = "mean";
        // The bars reach one standard deviation either way: a mean of 40 with a deviation of 5
        // spans 35 to 45. They take the mean's colour so that the two read as one series.
        var error = duration.Add.ErrorBar(levels, rows.Select(r => r.Duration.Mean).ToArray(), rows.Select(r => r.Duration.StandardDeviation).ToArray());
        error.Color = mean.Color;
        Line(duration, levels, rows.Select(r => r.Duration.Min), "min");
        Line(duration, levels, rows.Select(r => r.Duration.Max), "max");
        duration.ShowLegend();
        Save(duration, directory, "duration.png", written);

        var awards = NewPlot("Awards per attempt", "awards");
        Line(awards, levels, rows.Select(r => r.AwardAmount), "award amount");
        Line(awards, levels, rows.Select(r => r.Awards), "awards handed out");
        awards.ShowLegend();
        Save(awards, directory, "awards.png", written);

        var events = NewPlot("What a level holds (per attempt)", "count");
        Line(events, levels, rows.Select(r => r.Activities), "activities");
        Line(events, levels, rows.Select(r => r.Battles), "battles");
        Line(events, levels, rows.Select(r => r.SkillsReleased), "skills released");
        Line(events, levels, rows.Select(r => r.Deaths), "falls");
        events.ShowLegend();
        Save(events, directory, "events.png", written);
        return written;
    }

    private static Plot NewPlot(string title, string yLabel)
    {
        var plot = new Plot();
        plot.Title(title);
        plot.XLabel("level");
        // Levels are whole numbers, so the axis must not put ticks at values such as 1.5.
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.YLabel(yLabel);
        return plot;
    }

    /// <summary>
    /// The values must come one per level and in the order of the levels, since points are paired
    /// by position.
    /// </summary>
    private static void Line(Plot plot, double[] levels, IEnumerable<double> values, string label)
    {
        var line = plot.Add.Scatter(levels, values.ToArray());
        line.LegendText = label;
    }

    private static void Save(Plot plot, string directory, string name, List<string> written)
    {
        plot.SavePng(Path.Combine(directory, name), Width, Height);
        // Added only once the save has returned, so the list names no file whose writing threw.
        written.Add(name);
    }
}
