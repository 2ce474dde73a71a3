namespace HotScripts.Save;

/// <summary>
/// What the game keeps between runs: where the player stands, what the party has gathered and wears, and the
/// player's settings. The screens and the level loop fill it; <see cref="SaveStore"/> writes and reads it.
/// Unknown keys of a newer file are ignored and missing ones keep these defaults, so older saves still load.
/// </summary>
public sealed class SaveRecord
{
    /// <summary>Written into every save, so that a later build can tell which layout it reads.</summary>
    public const int CurrentVersion = 1;

    public int Version { get; set; } = CurrentVersion;

    /// <summary>The level to play next (the first level is 1).</summary>
    public int Level { get; set; } = 1;

    /// <summary>The highest level won so far.</summary>
    public int BestLevel { get; set; }

    /// <summary>Awards gathered, by award sid.</summary>
    public Dictionary<int, long> Awards { get; set; } = new();

    /// <summary>The currency, in full digits (the economy's large numbers do not fit a 64-bit count).</summary>
    public string Currency { get; set; } = "0";

    /// <summary>Equipment sids the party wears, by slot name.</summary>
    public Dictionary<string, int> Equipment { get; set; } = new();

    /// <summary>Equipment sids owned but not worn.</summary>
    public List<int> Inventory { get; set; } = new();

    public SaveSettings Settings { get; set; } = new();

    /// <summary>Save time (UTC, round-trip text); shown on the title screen, never used for game logic.</summary>
    public string SavedAt { get; set; } = "";
}
