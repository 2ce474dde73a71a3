/*
 * Works out contacts, ray hits and overlaps for spheres, capsules and boxes by plain geometry,
 * keeping no state between calls. The closest-point helpers carry the rest: a capsule is treated
 * as a segment with a radius, so capsule rays and swept spheres first reduce to a nearest point on
 * a segment. Ray tests give a distance and an outward normal; sphere contacts give a push
 * direction and a depth. Methods that take a collider read its stored world fields as they stand,
 * so those must be current before the call. The two LocalBox methods expect input already turned
 * into the box's frame.
 */
using Engine.Maths;
using System.Numerics;

namespace Engine.Physics;

/// <summary>Closest points, ray tests and overlaps of the primitive shapes, all in world space.</summary>
internal static class Shapes
{
    /// <summary>
    /// Treats the sphere as solid: a point inside or on it comes back unchanged, and one outside is
    /// pulled along the line to the centre until it lies on the surface.
    /// </summary>
    public static Vector3 ClosestOnSphere(Vector3 center, float radius, Vector3 point)
    {
        var d = point - center;
        float lengthSquared = d.LengthSquared();
        if (lengthSquared <= radius * radius) return point;
        return center + d * (radius / MathF.Sqrt(lengthSquared));
    }

    /// <summary>
    /// Projects the point on the line through a and b and clamps the fraction to 0..1, so a point
    /// beyond an end gives that end.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 point)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        // A segment of almost no length has no usable direction, and dividing by its squared
        // length would blow up; either end will do.
        if (lengthSquared < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments (p1-q1 and p2-q2).</summary>
    public static void ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // Minimises the distance over the fractions s and t along the two segments. For
        // (0,0,0)-(2,0,0) and (3,1,0)-(3,5,0), s comes to 1.5 and is clamped to 1, t comes to
        // -0.25 and is clamped to 0, and the answer is (2,0,0) and (3,1,0).
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a < 1e-12f)
        {
            // The first segment is a point, so only its projection on the second is left to find.
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e < 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = a * e - b * b;
                // The denominator nears zero for parallel segments, where many pairs are equally
                // close; s then starts from 0 and t follows from it.
                s = denominator > 1e-12f ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment to one of its ends, so s no
                // longer matches and must be projected again: -c / a for p2, (b - c) / a for q2.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>The point of a segment nearest to a box, found by projecting back and forth a few times.</summary>
    public static Vector3 SegmentNearBox(Vector3 a, Vector3 b, BoxCollider box)
    {
        // The point nearest the box's centre is only a first guess. Each pass clamps it into the
        // box, then finds the segment point nearest to that, so the gap never grows; three passes
        // give an approximation, not an exact answer.
        var s = ClosestOnSegment(a, b, box.m_WorldCenter);
        for (int i = 0; i < 3; i++)
        {
            var q = box.ToWorld(Vector3.Clamp(box.ToLocal(s), -box.m_Half, box.m_Half));
            s = ClosestOnSegment(a, b, q);
        }
        return s;
    }

    /// <summary>Ray from outside a sphere; false when it misses or starts inside.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance, out Vector3 normal)
    {
        // The direction must have length 1, because the quadratic leaves out its squared length.
        // From (0,0,-5) along +Z at a unit sphere on the origin, c is 24, b is -5 and the
        // discriminant 1, so the distance is 4 and the normal (0,0,-1).
        distance = 0f;
        normal = Vector3.Zero;
        var m = origin - center;
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0f) return false;
        float b = Vector3.Dot(m, direction);
        // The start is outside here, so a ray heading away from the centre cannot hit.
        if (b > 0f) return false;
        float discriminant = b * b - c;
        if (discriminant < 0f) return false;
        distance = -b - MathF.Sqrt(discriminant);
        if (distance < 0f) distance = 0f;
        normal = Vector3.Normalize(origin + direction * distance - center);
        return true;
    }

    /// <summary>Ray in a box's own frame (centred, half sizes <paramref name="half"/>); false from inside.</summary>
    public static bool RayLocalBox(Vector3 origin, Vector3 direction, Vector3 half, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        if (MathF.Abs(origin.X) <= half.X && MathF.Abs(origin.Y) <= half.Y && MathF.Abs(origin.Z) <= half.Z) return false;
        // Clips the ray against the three pairs of faces; it hits while the latest entry comes no
        // later than the earliest exit. Starting tMin at 0 rejects boxes behind the origin. From
        // (-5,0,0) along +X with half sizes 1, X gives entry 4 and exit 6, so the distance is 4
        // and the normal (-1,0,0).
        float tMin = 0f, tMax = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], h = half[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                // Parallel to this pair of faces, the ray stays between them for its whole length
                // or misses; dividing by d would give infinities or NaN.
                if (o < -h || o > h) return false;
                continue;
            }
            float inv = 1f / d;
            float t1 = (-h - o) * inv, t2 = (h - o) * inv;
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                // Travelling towards negative, the ray enters by the positive face, so the entry
                // normal flips with the swap.
                sign = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                enterAxis = axis;
                enterSign = sign;
            }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (enterAxis < 0) return false;
        distance = tMin;
        normal = enterAxis switch
        {
            0 => new Vector3(enterSign, 0, 0),
            1 => new Vector3(0, enterSign, 0),
            _ => new Vector3(0, 0, enterSign),
        };
        return true;
    }

    /// <summary>Ray from outside a capsule (segment a-b, radius r); false when it misses or starts inside.</summary>
    public static bool RayCapsule(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float r, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        if (Vector3.DistanceSquared(ClosestOnSegment(a, b, origin), origin) <= r * r) return false;
        // The nearest of up to three candidates wins: the side and a sphere at each end. Direction
        // must have length 1, as RaySphere requires.
        float best = float.PositiveInfinity;
        var axis = b - a;
        float length = axis.Length();
        if (length > 1e-6f)
        {
            var u = axis / length;
            // The side: the ray against the infinite cylinder, kept where it falls between the ends.
            var m = origin - a;
            // Removing the part along the axis leaves a ray against a circle in two dimensions. A
            // ray parallel to the axis has almost nothing left, so only the end spheres can be
            // hit.
            var dPerp = direction - u * Vector3.Dot(direction, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            float qa = dPerp.LengthSquared(), qb = Vector3.Dot(mPerp, dPerp), qc = mPerp.LengthSquared() - r * r;
            if (qa > 1e-12f)
            {
                float discriminant = qb * qb - qa * qc;
                if (discriminant >= 0f)
                {
                    float t = (-qb - MathF.Sqrt(discriminant)) / qa;
                    if (t >= 0f)
                    {
                        float along = Vector3.Dot(m + direction * t, u);
                        if (along >= 0f && along <= length) best = t;
                    }
                }
            }
        }
        // Whole spheres can be tested, since the half buried in the capsule is reached only after
        // its outer surface, and the smaller distance wins.
        if (RaySphere(origin, direction, a, r, out float ta, out _) && ta < best) best = ta;
        if (RaySphere(origin, direction, b, r, out float tb, out _) && tb < best) best = tb;
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        var point = origin + direction * best;
        normal = Vector3.Normalize(point - ClosestOnSegment(a, b, point));
        return true;
    }

    /// <summary>
    /// The normal points from the other sphere to the first, and moving the first by normal × depth
    /// just separates them: radii 1 and 0.5 with centres 1.2 apart give depth 0.3. Touching counts
    /// as contact, with depth 0.
    /// </summary>
    public static bool SphereSphere(Vector3 c, float r, Vector3 other, float otherRadius, out Vector3 normal, out float depth)
    {
        var d = c - other;
        float sum = r + otherRadius;
        float lengthSquared = d.LengthSquared();
        normal = Vector3.Zero;
        depth = 0f;
        if (lengthSquared > sum * sum) return false;
        float length = MathF.Sqrt(lengthSquared);
        // Coincident centres give no direction, so a fixed one avoids dividing by zero.
        normal = length > 1e-6f ? d / length : Axes.Up;
        depth = sum - length;
        return true;
    }

    /// <summary>A sphere against a box in the box's frame; the normal points from the box to the sphere.</summary>
    public static bool SphereLocalBox(Vector3 c, float r, Vector3 half, out Vector3 normal, out float depth)
    {
        var q = Vector3.Clamp(c, -half, half);
        var d = c - q;
        float lengthSquared = d.LengthSquared();
        normal = Vector3.Zero;
        depth = 0f;
        if (lengthSquared > r * r) return false;
        if (lengthSquared > 1e-12f)
        {
            float length = MathF.Sqrt(lengthSquared);
            normal = d / length;
            depth = r - length;
            return true;
        }
        // The centre is inside: out through the nearest face.
        var gap = half - Vector3.Abs(c);
        // On a tie X goes before Y and Y before Z. With half sizes 1, radius 0.5 and centre
        // (0.8,0,0), the X gap of 0.2 is smallest, so the depth is 0.7 and the sphere ends just
        // touching at X = 1.5.
        int axis = gap.X <= gap.Y && gap.X <= gap.Z ? 0 : gap.Y <= gap.Z ? 1 : 2;
        float sign = c[axis] >= 0f ? 1f : -1f;
        normal = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), _ => new Vector3(0, 0, sign) };
        depth = gap[axis] + r;
        return true;
    }

    /// <summary>True when a sphere moved from <paramref name="a"/> to <paramref name="b"/> touched <paramref name="other"/> on the way.</summary>
    public static bool SweptSphereOverlaps(Vector3 a, Vector3 b, float r, Collider other)
    {
        // Reduces the sweep to one sphere, placed where the path comes nearest to the other shape,
        // and tests that. Against a box the place is approximate; an unlisted collider type is
        // tested at the end position only.
        Vector3 nearest;
        switch (other)
        {
            case SphereCollider sphere:
                nearest = ClosestOnSegment(a, b, sphere.m_WorldCenter);
                break;
            case CapsuleCollider capsule:
                ClosestBetweenSegments(a, b, capsule.m_P0, capsule.m_P1, out nearest, out _);
                break;
            case BoxCollider box:
                nearest = SegmentNearBox(a, b, box);
                break;
            default:
                nearest = b;
                break;
        }
        return other.SphereContact(nearest, r, out _, out _);
    }

    /// <summary>Separating-axis test of two turned boxes.</summary>
    public static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        Span<Vector3> axesA = [a.m_AxisX, a.m_AxisY, a.m_AxisZ];
        Span<Vector3> axesB = [b.m_AxisX, b.m_AxisY, b.m_AxisZ];
        var t = b.m_WorldCenter - a.m_WorldCenter;
        // One axis with a gap proves the boxes apart. The face normals come first, then the nine
        // edge pairs, which catch boxes that meet only edge to edge.
        for (int i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], t, a, b, axesA, axesB)) return false;
            if (Separated(axesB[i], t, a, b, axesA, axesB)) return false;
        }
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            var axis = Vector3.Cross(axesA[i], axesB[j]);
            // Parallel edges have a cross product near zero, which gives no meaningful direction
            // to test.
            if (axis.LengthSquared() < 1e-10f) continue;
            if (Separated(axis, t, a, b, axesA, axesB)) return false;
        }
        return true;
    }

    /// <summary>
    /// Compares the centres' distance along the axis with the sum of both boxes' reaches along it.
    /// Every term scales with the axis, so it need not have length 1; an exact touch is not a
    /// separation.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 t, BoxCollider a, BoxCollider b, Span<Vector3> axesA, Span<Vector3> axesB)
    {
        float ra = a.m_Half.X * MathF.Abs(Vector3.Dot(axesA[0], axis)) + a.m_Half.Y * MathF.Abs(Vector3.Dot(axesA[1], axis)) +
                   a.m_Half.Z * MathF.Abs(Vector3.Dot(axesA[2], axis));
        float rb = b.m_Half.X * MathF.Abs(Vector3.Dot(axesB[0], axis)) + b.m_Half.Y * MathF.Abs(Vector3.Dot(axesB[1], axis)) +
                   b.m_Half.Z * MathF.Abs(Vector3.Dot(axesB[2], axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }
}
