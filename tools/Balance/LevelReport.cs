/*
 * Turns the flat list of attempts into one row per level, in rising level order, with counts as
 * totals and the other figures as means over that level's attempts.
 */
namespace Balance;

/// <summary>The attempts of every game, gathered per level.</summary>
public static class LevelReport
{
    public static List<LevelRow> Aggregate(IEnumerable<LevelAttempt> attempts, AwardTable table)
    {
        var rows = new List<LevelRow>();
        // GroupBy makes no empty group, so the averages and the division by all.Count below never
        // meet a zero count.
        foreach (var group in attempts.GroupBy(a => a.Level).OrderBy(g => g.Key))
        {
            var all = group.ToList();
            // Duration uses the finished attempts while there are any, as one cut off early would
            // distort the play time. With 3 wins, 1 loss and 1 unfinished, Duration covers 4
            // attempts but WinRate is 3 / 5 = 0.6.
            var finished = all.Where(a => a.Outcome != LevelOutcome.Unfinished).ToList();
            double Mean(Func<LevelAttempt, int> figure) => all.Average(a => figure(a));
            int wins = all.Count(a => a.Outcome == LevelOutcome.Won);
            rows.Add(new LevelRow
            {
                Level = group.Key,
                MapType = table.MapType(group.Key),
                Games = all.Select(a => a.Seed).Distinct().Count(),
                Attempts = all.Count,
                Wins = wins,
                Losses = all.Count(a => a.Outcome == LevelOutcome.Lost),
                Unfinished = all.Count - finished.Count,
                WinRate = (double)wins / all.Count,
                Duration = Spread.Of((finished.Count > 0 ? finished : all).Select(a => a.Duration).ToList()),
                Awards = Mean(a => a.Awards),
                AwardAmount = Mean(a => a.AwardAmount),
                Deaths = Mean(a => a.Deaths),
                Battles = Mean(a => a.Battles),
                Activities = Mean(a => a.Activities),
                SkillsReleased = Mean(a => a.SkillsReleased),
                Hits = Mean(a => a.Hits),
                Kills = Mean(a => a.Kills),
                BuffsStarted = Mean(a => a.BuffsStarted),
            });
        }
        return rows;
    }
}
