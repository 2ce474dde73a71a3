namespace ContentBuilder.Models;

/// <summary>
/// A bone's pose against its bind pose: a turn (Euler degrees, see <see cref="Rotation.FromEuler"/>), and for
/// the rig's root a move from its bind position and a scale. Null parts are the bind pose's.
/// </summary>
public readonly record struct BonePose(Vec3 Euler, Vec3? Offset = null, Vec3? Scale = null)
{
    public static BonePose Lerp(BonePose a, BonePose b, double t) => new(
        Vec3.Lerp(a.Euler, b.Euler, t),
        a.Offset is null && b.Offset is null ? null : Vec3.Lerp(a.Offset ?? Vec3.Zero, b.Offset ?? Vec3.Zero, t),
        a.Scale is null && b.Scale is null ? null : Vec3.Lerp(a.Scale ?? Vec3.One, b.Scale ?? Vec3.One, t));

    /// <summary>Turns and moves added, scales multiplied: a gait laid over a base pose.</summary>
    public static BonePose Add(BonePose a, BonePose b) => new(
        a.Euler + b.Euler,
        a.Offset is null && b.Offset is null ? null : (a.Offset ?? Vec3.Zero) + (b.Offset ?? Vec3.Zero),
        a.Scale is null && b.Scale is null ? null : (a.Scale ?? Vec3.One).Scale(b.Scale ?? Vec3.One));
}
