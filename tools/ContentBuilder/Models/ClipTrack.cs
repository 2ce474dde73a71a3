namespace ContentBuilder.Models;

/// <summary>
/// One animated object of a clip, by its path below the animated model's root ("Bip001/Bip001 Pelvis"): its local
/// rotation on every frame from 0 to the clip's length inclusive, and its local position and scale when they change.
/// </summary>
public sealed record ClipTrack(string Path, Rotation[] Rotations, Vec3[]? Positions, Vec3[]? Scales);
