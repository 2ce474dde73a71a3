/*
 * Condenses the level rows into a short text: the run and its failures, then win rates, durations,
 * the award curve and activity per attempt. Write builds it from top to bottom and returns it,
 * leaving the file and the console to the caller. It relies on the rows coming in rising level
 * order, as LevelReport.Aggregate gives them, because cliffs, award drops and milestones are found
 * by position.
 */
using System.Globalization;
using System.Text;

namespace Balance;

/// <summary>summary.txt: what a designer looks at first, in a few lines.</summary>
public static class Summary
{
    /// <summary>A drop of at least this much win rate from one level to the next is called a cliff.</summary>
    public const double CliffDrop = 0.15;

    public static string Write(IReadOnlyList<LevelRow> rows, BalanceOptions options, IReadOnlyList<RunFailure> failures, TimeSpan elapsed)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        // Taking a FormattableString delays the formatting, so the invariant culture applies to
        // each figure in the line. Strings built inside a hole are already text by then, which is
        // why the joined lists below format with inv themselves.
        void Line(FormattableString line) => text.Append(line.ToString(inv)).Append('\n');
        // Both ends are included: first seed 5 with 3 seeds gives 5..7.
        int last = options.FirstSeed + options.Seeds - 1;
        Line($"Balancing run: {options.Seeds} game{(options.Seeds == 1 ? "" : "s")} (seeds {options.FirstSeed}..{last}) x {options.Levels} levels, {options.Jobs} at once, {elapsed.TotalSeconds:0.0} s.");
        if (failures.Count == 0) Line($"Every game played its {options.Levels} levels.");
        else
        {
            Line($"{failures.Count} game{(failures.Count == 1 ? "" : "s")} did not play all levels:");
            foreach (var f in failures) Line($"  seed {f.Seed}: {f.Reason}");
        }
        // Leaving here keeps First and Average below from throwing on an empty list.
        if (rows.Count == 0)
        {
            Line($"No level was played; see the games' logs in runs/.");
            return text.ToString();
        }
        text.Append('\n');

        // Unfinished attempts lower the win rate too, so a level nobody lost can be listed. Equal
        // rates go in level order.
        var losing = rows.Where(r => r.WinRate < 1).OrderBy(r => r.WinRate).ThenBy(r => r.Level).Take(5).ToList();
        if (losing.Count == 0) Line($"Win rate: every attempt at every level was won.");
        else Line($"Hardest levels (win rate): {string.Join(", ", losing.Select(r => string.Format(inv, "{0} ({1:0%}, {2} of {3})", r.Level, r.WinRate, r.Wins, r.Attempts)))}.");
        // Each row is paired with its successor, and a gap in the level numbers is no cliff. Going
        // from 90% to 70% drops 0.2 and counts; from 90% to 80% does not.
        var cliffs = rows.Zip(rows.Skip(1)).Where(p => p.Second.Level == p.First.Level + 1 && p.First.WinRate - p.Second.WinRate >= CliffDrop).ToList();
        string cliffText = cliffs.Count == 0 ? "none" : string.Join(", ", cliffs.Select(p => string.Format(inv, "level {0} {1:0%} -> {2:0%}", p.Second.Level, p.First.WinRate, p.Second.WinRate)));
        Line($"Win-rate cliffs (a drop of {CliffDrop * 100:0} points or more from the level before): {cliffText}.");
        var deadly = rows.Where(r => r.Deaths > 0).OrderByDescending(r => r.Deaths).Take(3).ToList();
        string deadlyText = deadly.Count == 0 ? "nobody fell" : string.Join(", ", deadly.Select(r => string.Format(inv, "level {0} ({1:0.##})", r.Level, r.Deaths)));
        Line($"Most falls in battle per attempt: {deadlyText}.");
        text.Append('\n');

        var slowest = rows.OrderByDescending(r => r.Duration.Mean).Take(5).ToList();
        Line($"Slowest levels (game time, mean ± sd): {string.Join(", ", slowest.Select(r => Seconds(r)))}.");
        var spread = rows.OrderByDescending(r => r.Duration.StandardDeviation).First();
        Line($"Widest spread between games: level {spread.Level} (sd {spread.Duration.StandardDeviation:0} s, {spread.Duration.Min:0}..{spread.Duration.Max:0} s).");
        // Adds one mean duration per level: 20 levels of 90 s each make 30 min.
        Line($"Total play time of the {rows.Count} levels: {rows.Sum(r => r.Duration.Mean) / 60:0.0} min a game (means).");
        text.Append('\n');

        Line($"Award curve (award amount per attempt, and per minute of play):");
        // An amount of 30 over a mean of 90 s is 30 * 60 / 90 = 20 per minute; a zero duration
        // shows 0 instead of dividing by it.
        foreach (var r in Milestones(rows))
            Line($"  level {r.Level,3}: {r.AwardAmount,7:0.#}  ({(r.Duration.Mean > 0 ? r.AwardAmount * 60 / r.Duration.Mean : 0):0.#}/min)");
        // Shows the first eight drops in level order, not the eight largest.
        var falls = rows.Zip(rows.Skip(1)).Where(p => p.Second.AwardAmount < p.First.AwardAmount).Take(8).ToList();
        if (falls.Count > 0)
            Line($"Levels awarding less than the one before: {string.Join(", ", falls.Select(p => string.Format(inv, "{0} ({1:0.#} -> {2:0.#})", p.Second.Level, p.First.AwardAmount, p.Second.AwardAmount)))}.");
        text.Append('\n');
        // These average the rows, so each level weighs the same however many attempts it took.
        Line($"Per attempt over all levels: {rows.Average(r => r.Battles):0.##} battles, {rows.Average(r => r.Activities):0.##} activities, {rows.Average(r => r.SkillsReleased):0.##} skills released, {rows.Average(r => r.Hits):0.#} hits.");
        if (rows.All(r => r.Battles == 0)) Line($"No battle was entered in any level.");
        if (rows.All(r => r.SkillsReleased == 0)) Line($"No skill was released in any level.");
        return text.ToString();
    }

    /// <summary>
    /// Formats in the invariant culture itself, since the result reaches Line as finished text.
    /// </summary>
    private static string Seconds(LevelRow r) => string.Format(CultureInfo.InvariantCulture, "{0} ({1:0} ± {2:0} s)", r.Level, r.Duration.Mean, r.Duration.StandardDeviation);

    /// <summary>The first level, every fifth one and the last: enough points to see the curve's shape.</summary>
    private static IEnumerable<LevelRow> Milestones(IReadOnlyList<LevelRow> rows) =>
        rows.Where((r, i) => i == 0 || i == rows.Count - 1 || r.Level % 5 == 0);
}
