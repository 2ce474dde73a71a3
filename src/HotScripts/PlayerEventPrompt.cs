namespace HotScripts;

/// <summary>
/// The prompt of a player event being played: the localisation key of its text and the figures it is filled with
/// (<see cref="Figures"/> of <see cref="First"/> and <see cref="Second"/>). A value, so the screen writes the text
/// again only when the prompt changed, and in the player's language whenever that changes.
/// </summary>
public readonly record struct PlayerEventPrompt(string Key, int First = 0, int Second = 0, int Figures = 0)
{
    public object?[] Args => Figures switch
    {
        0 => [],
        1 => [First],
        _ => [First, Second],
    };
}
