using ContentBuilder.Sounds;

namespace ContentBuilder.Models;

/// <summary>
/// The low-poly primitives, each a closed shape with outward faces: boxes (optionally tapered), lathes (a profile
/// turned about +Y: cylinders, cones, spheres, capsules, domes, pots), icospheres, and extrusions of a polygon.
/// A lathe with few sides is what gives the faceted look; corners come from <see cref="DeterministicMath"/>.
/// </summary>
public static class Primitives
{
    /// <summary>A box centred on the origin; <paramref name="taperX"/> and <paramref name="taperZ"/> scale the top face.</summary>
    public static Shape Box(Vec3 size, Rgba colour, double taperX = 1, double taperZ = 1)
    {
        double x = size.X / 2, y = size.Y / 2, z = size.Z / 2;
        Vec3 B(int sx, int sz) => new(sx * x, -y, sz * z);
        Vec3 T(int sx, int sz) => new(sx * x * taperX, y, sz * z * taperZ);
        var s = new Shape();
        s.AddQuad(T(-1, -1), T(-1, 1), T(1, 1), T(1, -1), colour);
        s.AddQuad(B(-1, -1), B(1, -1), B(1, 1), B(-1, 1), colour);
        s.AddQuad(B(1, -1), T(1, -1), T(1, 1), B(1, 1), colour);
        s.AddQuad(B(-1, -1), B(-1, 1), T(-1, 1), T(-1, -1), colour);
        s.AddQuad(B(-1, 1), B(1, 1), T(1, 1), T(-1, 1), colour);
        s.AddQuad(B(-1, -1), T(-1, -1), T(1, -1), B(1, -1), colour);
        return s;
    }

    /// <summary>
    /// The profile (radius, height) from bottom to top turned about +Y in <paramref name="sides"/> steps. Ends
    /// with a radius above zero are closed with flat caps.
    /// </summary>
    public static Shape Lathe(IReadOnlyList<(double Radius, double Y)> profile, int sides, Rgba colour)
    {
        var s = new Shape();
        if (profile.Count < 2 || sides < 3) return s;
        Vec3 P(int i, int j)
        {
            double turn = (double)(j % sides) / sides;
            var (r, y) = profile[i];
            return new Vec3(r * DeterministicMath.Sin2Pi(turn + 0.25), y, r * DeterministicMath.Sin2Pi(turn));
        }
        for (int i = 0; i + 1 < profile.Count; i++)
        for (int j = 0; j < sides; j++)
        {
            s.Add(P(i, j), P(i + 1, j), P(i + 1, j + 1), colour);
            s.Add(P(i, j), P(i + 1, j + 1), P(i, j + 1), colour);
        }
        int last = profile.Count - 1;
        if (profile[0].Radius > 0)
            for (int j = 1; j + 1 < sides; j++) s.Add(P(0, 0), P(0, j), P(0, j + 1), colour);
        if (profile[last].Radius > 0)
            for (int j = 1; j + 1 < sides; j++) s.Add(P(last, 0), P(last, j + 1), P(last, j), colour);
        return s;
    }

    /// <summary>A cylinder from the origin up to <paramref name="height"/>, radii at its bottom and top (0 at the top: a cone).</summary>
    public static Shape Cylinder(double bottom, double top, double height, int sides, Rgba colour) =>
        Lathe([(bottom, 0), (top, height)], sides, colour);

    /// <summary>A sphere of <paramref name="rings"/> bands centred on the origin.</summary>
    public static Shape Sphere(double radius, int sides, int rings, Rgba colour)
    {
        var profile = new List<(double, double)>();
        for (int i = 0; i <= rings; i++)
        {
            double turn = (double)i / (2 * rings); // 0..half a turn from the bottom pole to the top
            profile.Add((radius * DeterministicMath.Sin2Pi(turn), -radius * DeterministicMath.Sin2Pi(turn + 0.25)));
        }
        return Lathe(profile, sides, colour);
    }

    /// <summary>Upper half of a sphere standing on the origin, closed below (caps, mushroom heads, bushes).</summary>
    public static Shape Dome(double radius, int sides, int rings, Rgba colour)
    {
        var profile = new List<(double, double)>();
        for (int i = 0; i <= rings; i++)
        {
            double turn = (double)i / (4 * rings);
            profile.Add((radius * DeterministicMath.Sin2Pi(turn + 0.25), radius * DeterministicMath.Sin2Pi(turn)));
        }
        return Lathe(profile, sides, colour);
    }

    /// <summary>A capsule from the origin up to <paramref name="height"/> (at least its diameter), rounded at both ends.</summary>
    public static Shape Capsule(double radius, double height, int sides, Rgba colour)
    {
        double body = Math.Max(0, height - 2 * radius);
        var profile = new List<(double, double)>();
        const int Rings = 2;
        for (int i = 0; i <= Rings; i++)
        {
            double turn = (double)i / (4 * Rings);
            profile.Add((radius * DeterministicMath.Sin2Pi(turn), radius - radius * DeterministicMath.Sin2Pi(turn + 0.25)));
        }
        for (int i = 0; i <= Rings; i++)
        {
            double turn = 0.25 - (double)i / (4 * Rings);
            profile.Add((radius * DeterministicMath.Sin2Pi(turn), radius + body + radius * DeterministicMath.Sin2Pi(turn + 0.25)));
        }
        return Lathe(profile, sides, colour);
    }

    /// <summary>An icosahedron (detail 0, 20 faces) or its subdivisions pushed onto the sphere (detail 1: 80, 2: 320).</summary>
    public static Shape Icosphere(double radius, int detail, Rgba colour)
    {
        double t = (1 + Math.Sqrt(5)) / 2;
        Vec3[] v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        int[] f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var triangles = new List<(Vec3, Vec3, Vec3)>();
        for (int i = 0; i < f.Length; i += 3)
            triangles.Add((v[f[i]].Normalized(), v[f[i + 1]].Normalized(), v[f[i + 2]].Normalized()));
        for (int d = 0; d < detail; d++)
        {
            var finer = new List<(Vec3, Vec3, Vec3)>();
            foreach (var (a, b, c) in triangles)
            {
                var ab = ((a + b) / 2).Normalized();
                var bc = ((b + c) / 2).Normalized();
                var ca = ((c + a) / 2).Normalized();
                finer.Add((a, ab, ca));
                finer.Add((b, bc, ab));
                finer.Add((c, ca, bc));
                finer.Add((ab, bc, ca));
            }
            triangles = finer;
        }
        var s = new Shape();
        foreach (var (a, b, c) in triangles) s.Add(a * radius, b * radius, c * radius, colour);
        return s;
    }

    /// <summary>
    /// A polygon (x, z) raised from y = 0 to <paramref name="depth"/>. Either winding is accepted; the polygon must
    /// be star-shaped about its centroid (convex shapes, leaves, stars), as caps are fanned from there.
    /// </summary>
    public static Shape Extrusion(IReadOnlyList<(double X, double Z)> polygon, double depth, Rgba colour)
    {
        var s = new Shape();
        if (polygon.Count < 3) return s;
        double area = 0, cx = 0, cz = 0;
        for (int i = 0; i < polygon.Count; i++)
        {
            var (x0, z0) = polygon[i];
            var (x1, z1) = polygon[(i + 1) % polygon.Count];
            area += x0 * z1 - x1 * z0;
            cx += x0;
            cz += z0;
        }
        var points = area > 0 ? polygon.Reverse().ToList() : polygon.ToList();
        cx /= polygon.Count;
        cz /= polygon.Count;
        Vec3 Bottom(int i) => new(points[i % points.Count].X, 0, points[i % points.Count].Z);
        Vec3 Top(int i) => Bottom(i) + new Vec3(0, depth, 0);
        var cb = new Vec3(cx, 0, cz);
        var ct = new Vec3(cx, depth, cz);
        for (int i = 0; i < points.Count; i++)
        {
            s.Add(ct, Top(i), Top(i + 1), colour);
            s.Add(cb, Bottom(i + 1), Bottom(i), colour);
            s.AddQuad(Bottom(i), Bottom(i + 1), Top(i + 1), Top(i), colour);
        }
        return s;
    }
}
