namespace Balance;

/// <summary>One level of the report: its attempts over all games, and their figures per attempt.</summary>
public sealed record LevelRow
{
    public int Level { get; init; }

    public string MapType { get; init; } = "";

    /// <summary>Games that reached the level.</summary>
    public int Games { get; init; }

    public int Attempts { get; init; }

    public int Wins { get; init; }

    public int Losses { get; init; }

    public int Unfinished { get; init; }

    /// <summary>Wins over attempts (an unfinished attempt is not a win).</summary>
    public double WinRate { get; init; }

    /// <summary>Game seconds of the finished attempts (all attempts when none finished).</summary>
    public Spread Duration { get; init; }

    public double Awards { get; init; }

    public double AwardAmount { get; init; }

    public double Deaths { get; init; }

    public double Battles { get; init; }

    public double Activities { get; init; }

    public double SkillsReleased { get; init; }

    public double Hits { get; init; }

    public double Kills { get; init; }

    public double BuffsStarted { get; init; }
}
