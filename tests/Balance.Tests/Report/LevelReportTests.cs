using System.Globalization;

namespace Balance.Tests.Report;

/// <summary>
/// The fixture is one game's trace: start-up lines, level 1 won (awards, a battle with a kill, a skill, a buff,
/// two activities), level 2 lost (both members fall) then won, level 3 cut off by a line the game never finished writing.
/// </summary>
public class LevelReportTests
{
    private static readonly AwardTable s_Table = new(
        new Dictionary<int, int> { [21] = 1, [22] = 2 },
        new Dictionary<int, int> { [1] = 1, [2] = 2 });

    private static List<LevelAttempt> Game(int seed, out int bad)
    {
        using var trace = File.OpenText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "three-levels.jsonl"));
        return TraceReader.Read(trace, seed, s_Table, out bad);
    }

    private static List<LevelRow> Rows(params int[] seeds) =>
        LevelReport.Aggregate(seeds.SelectMany(seed => Game(seed, out _)), s_Table);

    [Fact]
    public void The_trace_is_cut_into_attempts_with_a_lost_level_played_again()
    {
        var attempts = Game(4, out int bad);
        Assert.Equal(1, bad);
        Assert.Equal(new[] { (1, LevelOutcome.Won), (2, LevelOutcome.Lost), (2, LevelOutcome.Won), (3, LevelOutcome.Unfinished) },
            attempts.Select(a => (a.Level, a.Outcome)));
        Assert.All(attempts, a => Assert.Equal(4, a.Seed));
        Assert.Equal(new[] { 60.0, 40.0, 80.0, 0.0 }, attempts.Select(a => Math.Round(a.Duration, 6)));
    }

    [Theory]
    // Level 1: the award before the first level's start is not counted; a battle is no activity; the hit that
    // takes a life to nothing is a kill.
    [InlineData(1, "Attempts", 1)]
    [InlineData(1, "WinRate", 1)]
    [InlineData(1, "Awards", 2)]
    [InlineData(1, "AwardAmount", 3)]
    [InlineData(1, "Activities", 2)]
    [InlineData(1, "Battles", 1)]
    [InlineData(1, "Hits", 2)]
    [InlineData(1, "Kills", 1)]
    [InlineData(1, "SkillsReleased", 1)]
    [InlineData(1, "BuffsStarted", 1)]
    [InlineData(1, "Deaths", 0)]
    // Level 2: figures per attempt over the lost and the won one; a row the table lacks is worth one.
    [InlineData(2, "Attempts", 2)]
    [InlineData(2, "Wins", 1)]
    [InlineData(2, "Losses", 1)]
    [InlineData(2, "WinRate", 0.5)]
    [InlineData(2, "Duration.Mean", 60)]
    [InlineData(2, "Duration.StandardDeviation", 20)]
    [InlineData(2, "Duration.Min", 40)]
    [InlineData(2, "Duration.Max", 80)]
    // The boy's killing hit and his report a moment later are one fall; the girl's is another.
    [InlineData(2, "Deaths", 1)]
    [InlineData(2, "AwardAmount", 0.5)]
    // Level 3: the game stopped in it; not a win, and not a loss either.
    [InlineData(3, "Unfinished", 1)]
    [InlineData(3, "Losses", 0)]
    [InlineData(3, "WinRate", 0)]
    public void A_level_row_holds_its_attempts_figures(int level, string figure, double expected)
    {
        var row = Rows(4).Single(r => r.Level == level);
        Assert.Equal(expected, Figure(row, figure), 6);
    }

    [Fact]
    public void Games_are_counted_apart_and_their_attempts_pooled()
    {
        var rows = Rows(1, 2);
        Assert.Equal(new[] { 1, 2, 3 }, rows.Select(r => r.Level));
        Assert.All(rows, r => Assert.Equal(2, r.Games));
        Assert.Equal(4, rows[1].Attempts);
        Assert.Equal(new[] { "Grass", "Desert", "" }, rows.Select(r => r.MapType));
    }

    [Fact]
    public void The_csv_has_one_line_per_level_in_invariant_numbers()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var lines = ReportCsv.Write(Rows(4)).TrimEnd('\n').Split('\n');
            Assert.Equal(ReportCsv.Header, lines[0]);
            Assert.Equal(4, lines.Length);
            Assert.Equal("2,Desert,1,2,1,1,0,0.5,60,20,40,80,0.5,0.5,1,0.5,0,0,1,1,0", lines[2]);
            Assert.All(lines, l => Assert.Equal(ReportCsv.Header.Split(',').Length, l.Split(',').Length));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void The_summary_names_the_hardest_level_and_the_cliff()
    {
        var options = BalanceOptions.Parse(new[] { "--seeds", "1", "--levels", "3", "--out", "x", "--first-seed", "4" }, out _)!;
        string text = Summary.Write(Rows(4), options, new[] { new RunFailure(4, "Level 3 did not end within 600 s of game time") }, TimeSpan.FromSeconds(2));
        Assert.Contains("seeds 4..4", text);
        Assert.Contains("seed 4: Level 3 did not end", text);
        Assert.Contains("Hardest levels (win rate): 3 (0%, 0 of 1), 2 (50%, 1 of 2)", text);
        Assert.Contains("level 2 100% -> 50%, level 3 50% -> 0%", text);
        Assert.Contains("Slowest levels (game time, mean ± sd): 1 (60 ± 0 s), 2 (60 ± 20 s)", text);
    }

    [Fact]
    public void The_charts_are_written_as_pictures()
    {
        string directory = Path.Combine(Path.GetTempPath(), "balance-charts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        try
        {
            var written = Charts.Write(Rows(4), directory);
            Assert.Equal(new[] { "winrate.png", "duration.png", "awards.png", "events.png" }, written);
            foreach (var name in written)
                Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(Path.Combine(directory, name))[..4]);
            Assert.Empty(Charts.Write(new List<LevelRow>(), directory));
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    private static double Figure(LevelRow row, string name)
    {
        object value = row;
        foreach (var part in name.Split('.')) value = value.GetType().GetProperty(part)!.GetValue(value)!;
        return Convert.ToDouble(value, CultureInfo.InvariantCulture);
    }
}
