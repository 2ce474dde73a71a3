using ContentBuilder.Sounds;

namespace ContentBuilder.Models;

/// <summary>
/// A rotation as a unit quaternion in double precision. Built from Euler angles in degrees, applied about Z,
/// then X, then Y (roll, pitch, yaw), with sines from <see cref="DeterministicMath"/> so rotations come out the
/// same on every machine.
/// </summary>
public readonly record struct Rotation(double X, double Y, double Z, double W)
{
    public static readonly Rotation Identity = new(0, 0, 0, 1);

    public static Rotation AboutAxis(Vec3 axis, double degrees)
    {
        var a = axis.Normalized();
        double half = degrees / 720.0; // half the angle, in turns
        double s = DeterministicMath.Sin2Pi(half), c = DeterministicMath.Sin2Pi(half + 0.25);
        return new Rotation(a.X * s, a.Y * s, a.Z * s, c);
    }

    /// <summary>Degrees about X, Y and Z; Z is applied first, then X, then Y.</summary>
    public static Rotation FromEuler(Vec3 degrees)
    {
        if (degrees == Vec3.Zero) return Identity;
        return AboutAxis(Vec3.AxisY, degrees.Y) * AboutAxis(Vec3.AxisX, degrees.X) * AboutAxis(Vec3.AxisZ, degrees.Z);
    }

    /// <summary>b first, then a.</summary>
    public static Rotation operator *(Rotation a, Rotation b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y - a.X * b.Z + a.Y * b.W + a.Z * b.X,
        a.W * b.Z + a.X * b.Y - a.Y * b.X + a.Z * b.W,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    public Vec3 Rotate(Vec3 v)
    {
        var q = new Vec3(X, Y, Z);
        var t = 2 * Vec3.Cross(q, v);
        return v + W * t + Vec3.Cross(q, t);
    }

    public Rotation Inverse() => new(-X, -Y, -Z, W);

    /// <summary>The same rotation with W ≥ 0, so written keys do not flip sign between neighbouring frames.</summary>
    public Rotation Canonical() => W < 0 ? new Rotation(-X, -Y, -Z, -W) : this;
}
