namespace Balance;

/// <summary>How one attempt at a level ended.</summary>
public enum LevelOutcome
{
    Won,
    Lost,
    /// <summary>The game stopped (a limit, a crash) before the level ended.</summary>
    Unfinished,
}
