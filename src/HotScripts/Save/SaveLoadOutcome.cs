namespace HotScripts.Save;

/// <summary>How <see cref="SaveStore.Load"/> found the save.</summary>
public enum SaveLoadOutcome
{
    /// <summary>No save yet: a new game.</summary>
    Fresh,

    /// <summary>The save was read: the game resumes.</summary>
    Resumed,

    /// <summary>The save could not be read; it was kept aside and a new game starts.</summary>
    Damaged,
}
