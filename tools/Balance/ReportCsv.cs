/*
 * Renders the level rows as CSV text, a header and then one line per row, and leaves writing the
 * file to the caller.
 */
using System.Globalization;
using System.Text;

namespace Balance;

/// <summary>report.csv: one line per level, figures per attempt, invariant numbers.</summary>
public static class ReportCsv
{
    /// <summary>
    /// The names must stay in the order of the values in Write, as only position ties them
    /// together.
    /// </summary>
    public const string Header =
        "level,map_type,games,attempts,wins,losses,unfinished,win_rate,duration_mean_s,duration_sd_s,duration_min_s,duration_max_s," +
        "awards,award_amount,deaths,battles,activities,skills_released,hits,kills,buffs_started";

    public static string Write(IEnumerable<LevelRow> rows)
    {
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        foreach (var r in rows)
        {
            // A culture with a decimal comma would split one figure into two columns. A win rate
            // of 2 / 3 is written as 0.667.
            text.Append(string.Create(CultureInfo.InvariantCulture,
                $"{r.Level},{r.MapType},{r.Games},{r.Attempts},{r.Wins},{r.Losses},{r.Unfinished},{r.WinRate:0.###}," +
                $"{r.Duration.Mean:0.##},{r.Duration.StandardDeviation:0.##},{r.Duration.Min:0.##},{r.Duration.Max:0.##}," +
                $"{r.Awards:0.##},{r.AwardAmount:0.##},{r.Deaths:0.##},{r.Battles:0.##},{r.Activities:0.##}," +
                $"{r.SkillsReleased:0.##},{r.Hits:0.##},{r.Kills:0.##},{r.BuffsStarted:0.##}"));
            text.Append('\n');
        }
        return text.ToString();
    }
}
