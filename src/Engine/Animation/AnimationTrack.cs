using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// The local placement of one transform over a clip. <see cref="Path"/> names the transform from the animated
/// object down ("Hips/Spine/Head"; empty for the animated object itself). Each channel holds one key per frame,
/// frames 0 to the clip's frame count inclusive, or a single key for a constant value, or is null when the clip
/// leaves that part of the placement alone.
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, Vector3[]? positions, Quaternion[]? rotations, Vector3[]? scales)
    {
        Path = path;
        Positions = positions;
        Rotations = rotations;
        Scales = scales;
    }

    public string Path { get; }

    public Vector3[]? Positions { get; }

    public Quaternion[]? Rotations { get; }

    public Vector3[]? Scales { get; }
}
