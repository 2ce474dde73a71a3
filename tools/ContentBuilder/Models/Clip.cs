namespace ContentBuilder.Models;

/// <summary>
/// A sampled clip: its set and name (the address is "SET_NAME"), its length in frames at 30 a second (the rate
/// the animation rows count in), whether it loops, its named events, and one track per animated object. A
/// looping clip's last frame equals its first.
/// </summary>
public sealed class Clip
{
    public const int FramesPerSecond = 30;

    public required string Set { get; init; }

    public required string Name { get; init; }

    public required int Frames { get; init; }

    public required bool Loop { get; init; }

    public required IReadOnlyList<ClipEvent> Events { get; init; }

    public required IReadOnlyList<ClipTrack> Tracks { get; init; }

    /// <summary>The rig the clip was made for.</summary>
    public required string Rig { get; init; }

    public required string Source { get; init; }

    public string Address => AddressOf(Set, Name);

    public double Length => (double)Frames / FramesPerSecond;

    public static string AddressOf(string set, string name) => $"{set}_{name}";
}
