namespace Balance;

/// <summary>One attempt at a level in one game, as its trace tells it: from the level's start to its end.</summary>
public sealed class LevelAttempt
{
    public int Seed { get; init; }

    public int Level { get; init; }

    public LevelOutcome Outcome { get; set; } = LevelOutcome.Unfinished;

    /// <summary>Seconds of game time from the level's start to its end (to the last line when unfinished).</summary>
    public double Duration { get; set; }

    /// <summary>Awards handed out (one per member and finished event).</summary>
    public int Awards { get; set; }

    /// <summary>The awards' worth: the sum of the events' award counts in the table.</summary>
    public int AwardAmount { get; set; }

    /// <summary>The party's falls: the boy's and the girl's, each at most once.</summary>
    public int Deaths { get; set; }

    public bool BoyFell { get; set; }

    public bool GirlFell { get; set; }

    /// <summary>Battles entered.</summary>
    public int Battles { get; set; }

    /// <summary>Activity events (gathering, fishing, felling, mining, ...) finished.</summary>
    public int Activities { get; set; }

    public int SkillsReleased { get; set; }

    public int Hits { get; set; }

    /// <summary>Hits that took a fighter's life to nothing.</summary>
    public int Kills { get; set; }

    public int BuffsStarted { get; set; }
}
