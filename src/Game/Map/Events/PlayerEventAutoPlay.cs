namespace GameFramwork;

/// <summary>
/// Set for unattended runs that play levels to their end: the script layer then plays the player events itself,
/// by a fixed policy, instead of waiting for the player's taps.
/// </summary>
public static class PlayerEventAutoPlay
{
    public static bool Enabled { get; set; }

    internal static void Reset() => Enabled = false;
}
