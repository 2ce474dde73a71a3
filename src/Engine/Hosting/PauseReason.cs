namespace Engine.Hosting;

/// <summary>Why the host asks the game to pause.</summary>
public enum PauseReason
{
    /// <summary>The player pressed Escape.</summary>
    Escape,

    /// <summary>The window lost the keyboard focus (another window came to the front, the game was minimised).</summary>
    FocusLost,
}
