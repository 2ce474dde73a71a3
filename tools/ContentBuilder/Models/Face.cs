namespace ContentBuilder.Models;

/// <summary>
/// One flat triangle of a model: its corners, its colour, and the bone its part hangs on (with the distance over
/// which its vertices blend into the parent bone's influence, 0 for a rigid part). Its front is the side
/// (B − A) × (C − A) points to.
/// </summary>
public readonly record struct Face(Vec3 A, Vec3 B, Vec3 C, Rgba Colour, string Bone = "", double Blend = 0)
{
    public Vec3 Normal => Vec3.Cross(B - A, C - A).Normalized();

    public double Area => Vec3.Cross(B - A, C - A).Length / 2;

    public Face Reversed() => this with { B = C, C = B };
}
