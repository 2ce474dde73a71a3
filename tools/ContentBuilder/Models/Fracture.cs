namespace ContentBuilder.Models;

/// <summary>
/// Rocks and ore broken in advance for the explosion: a faceted ellipsoid cut into convex fragments that fit
/// together exactly (each fragment is the part of the rock nearer to its own seed point than to any other). Outer
/// faces keep the rock's colour, cut faces take the inner colour, so a blown-up ore shows its mineral.
/// </summary>
public static class Fracture
{
    /// <summary>Fragments as (centre, shape around that centre), in seed order; the rock's flat bottom lies at y = 0.</summary>
    public static List<(Vec3 Centre, Shape Shape)> Break(Vec3 radii, int pieces, int seed, Rgba outer, Rgba inner, int detail = 1)
    {
        var hull = new List<List<Vec3>>();
        foreach (var f in Primitives.Icosphere(1, detail, outer).Faces)
            hull.Add([f.A.Scale(radii), f.B.Scale(radii), f.C.Scale(radii)]);
        // Flat underneath, so the whole rock sits on the ground.
        double floor = radii.Y * 0.55;
        hull = Clip(hull, new Vec3(0, -1, 0), floor);

        var random = new SeededRandom(seed, 7);
        var seeds = new List<Vec3>();
        for (int tries = 0; seeds.Count < pieces && tries < 1000; tries++)
        {
            var p = new Vec3(random.Range(-1, 1), random.Range(-0.5, 1), random.Range(-1, 1));
            if (p.Length > 1) continue;
            if (seeds.Any(s => (s - p).Length < 0.45)) continue;
            seeds.Add(p.Scale(radii) * 0.8);
        }

        var result = new List<(Vec3, Shape)>();
        for (int i = 0; i < seeds.Count; i++)
        {
            var cell = hull.Select(f => (Face: f, Cut: false)).ToList();
            for (int j = 0; j < seeds.Count && cell.Count > 0; j++)
            {
                if (j == i) continue;
                var normal = (seeds[j] - seeds[i]).Normalized();
                double d = Vec3.Dot((seeds[i] + seeds[j]) / 2, normal);
                cell = ClipTagged(cell, normal, d);
            }
            if (cell.Count == 0) continue;
            var centre = Vec3.Zero;
            int n = 0;
            foreach (var (face, _) in cell)
            foreach (var p in face)
            {
                centre += p;
                n++;
            }
            centre /= n;
            var shape = new Shape();
            foreach (var (face, cut) in cell)
                for (int k = 1; k + 1 < face.Count; k++)
                    // Pulled in a little towards the centre so neighbouring fragments do not fight over one surface.
                    shape.Add(Shrink(face[0], centre), Shrink(face[k], centre), Shrink(face[k + 1], centre), cut ? inner : outer);
            result.Add((centre + new Vec3(0, floor, 0), shape.Transformed(Vec3.One, Rotation.Identity, -centre)));
        }
        return result;
    }

    private static Vec3 Shrink(Vec3 p, Vec3 centre) => centre + (p - centre) * 0.97;

    private static List<List<Vec3>> Clip(List<List<Vec3>> faces, Vec3 normal, double d) =>
        ClipTagged(faces.Select(f => (f, false)).ToList(), normal, d).Select(t => t.Face).ToList();

    /// <summary>Keeps the side where dot(p, normal) ≤ d and closes the cut with a cap facing along the normal.</summary>
    private static List<(List<Vec3> Face, bool Cut)> ClipTagged(List<(List<Vec3> Face, bool Cut)> faces, Vec3 normal, double d)
    {
        var kept = new List<(List<Vec3>, bool)>();
        var onPlane = new List<Vec3>();
        foreach (var (face, cut) in faces)
        {
            var output = new List<Vec3>();
            for (int i = 0; i < face.Count; i++)
            {
                var a = face[i];
                var b = face[(i + 1) % face.Count];
                double da = Vec3.Dot(a, normal) - d, db = Vec3.Dot(b, normal) - d;
                if (da <= 0) output.Add(a);
                if ((da <= 0) != (db <= 0))
                {
                    var p = a + (b - a) * (da / (da - db));
                    output.Add(p);
                    onPlane.Add(p);
                }
            }
            if (output.Count >= 3) kept.Add((output, cut));
        }
        var capPoints = Distinct(onPlane);
        if (capPoints.Count >= 3) kept.Add((Around(capPoints, normal), true));
        return kept;
    }

    private static List<Vec3> Distinct(List<Vec3> points)
    {
        var result = new List<Vec3>();
        foreach (var p in points)
            if (!result.Any(q => (q - p).Length < 1e-7)) result.Add(p);
        return result;
    }

    /// <summary>The points in turn about their centre, anticlockwise seen from the side the normal points to.</summary>
    private static List<Vec3> Around(List<Vec3> points, Vec3 normal)
    {
        var centre = Vec3.Zero;
        foreach (var p in points) centre += p;
        centre /= points.Count;
        var helper = Math.Abs(normal.X) < 0.9 ? Vec3.AxisX : Vec3.AxisY;
        var u = Vec3.Cross(helper, normal).Normalized();
        var v = Vec3.Cross(normal, u);
        return points.OrderBy(p => PseudoAngle(Vec3.Dot(p - centre, u), Vec3.Dot(p - centre, v))).ToList();
    }

    /// <summary>A number that grows with the angle of (x, y), 0 to 4 over a turn: ordering without inverse trigonometry.</summary>
    private static double PseudoAngle(double x, double y)
    {
        double sum = Math.Abs(x) + Math.Abs(y);
        if (sum == 0) return 0;
        double p = x / sum;
        return y < 0 ? 3 + p : 1 - p;
    }
}
