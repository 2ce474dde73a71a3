namespace ContentBuilder.Models;

/// <summary>A named moment of a clip, in frames at <see cref="Clip.FramesPerSecond"/> (a hit, a throw, an award).</summary>
public readonly record struct ClipEvent(string Name, int Frame);
