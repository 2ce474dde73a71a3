using System.Numerics;

namespace Engine.Physics;

/// <summary>An axis-aligned box in world space, given by its centre and its half size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;

    /// <summary>Half the size along each axis; never negative for a valid box.</summary>
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    /// <summary>Finite centre and size, every side longer than zero.</summary>
    public readonly bool IsValid =>
        float.IsFinite(Center.X) && float.IsFinite(Center.Y) && float.IsFinite(Center.Z) &&
        Extents.X > 0f && Extents.Y > 0f && Extents.Z > 0f &&
        float.IsFinite(Extents.X) && float.IsFinite(Extents.Y) && float.IsFinite(Extents.Z);

    public readonly bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public readonly bool Intersects(in Bounds other)
    {
        var d = Vector3.Abs(other.Center - Center);
        var e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>The point of the box nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public readonly Vector3 NearestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>Grows the box so that it holds <paramref name="point"/>.</summary>
    public void Include(Vector3 point)
    {
        var min = Vector3.Min(Min, point);
        var max = Vector3.Max(Max, point);
        Center = (min + max) * 0.5f;
        Extents = (max - min) * 0.5f;
    }

    public void Include(in Bounds other)
    {
        var min = Vector3.Min(Min, other.Min);
        var max = Vector3.Max(Max, other.Max);
        Center = (min + max) * 0.5f;
        Extents = (max - min) * 0.5f;
    }

    /// <summary>
    /// Where a ray enters the box: the distance along the (normalised) direction, 0 when the origin is inside,
    /// or false when the ray misses.
    /// </summary>
    public readonly bool IntersectRay(Vector3 origin, Vector3 direction, out float distance)
    {
        var min = Min;
        var max = Max;
        float tMin = 0f, tMax = float.PositiveInfinity;
        distance = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            float inv = 1f / d;
            float t1 = (min[axis] - o) * inv, t2 = (max[axis] - o) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => $"Bounds(centre {Center}, size {Size})";
}
