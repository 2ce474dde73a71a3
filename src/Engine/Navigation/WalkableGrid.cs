using System.Numerics;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// A built navigation mesh: a grid of cells over the build box, each with the height of its walkable surface (NaN
/// where an agent's centre may not go), covered by rectangles of walkable cells linked where their sides meet.
/// Paths are searched over the rectangles and pulled tight through the shared sides. Read-only once built.
/// </summary>
internal sealed partial class WalkableGrid
{
    public WalkableGrid(NavigationBuildSettings settings, Bounds box, int width, int depth, float[] height, int[] cellRect,
        WalkableArea[] rects, AreaLink[] links)
    {
        Settings = settings;
        Box = box;
        Cell = settings.CellSize;
        OriginX = box.Min.X;
        OriginZ = box.Min.Z;
        Width = width;
        Depth = depth;
        Height = height;
        CellRect = cellRect;
        Rects = rects;
        Links = links;
    }

    public static WalkableGrid Empty(NavigationBuildSettings settings, Bounds box) => new(settings, box, 0, 0, [], [], [], []);

    public NavigationBuildSettings Settings { get; }
    public Bounds Box { get; }
    public float Cell { get; }
    public float OriginX { get; }
    public float OriginZ { get; }
    public int Width { get; }
    public int Depth { get; }
    public float[] Height { get; }
    public int[] CellRect { get; }
    public WalkableArea[] Rects { get; }
    public AreaLink[] Links { get; }

    public bool IsEmpty => Rects.Length == 0;

    /// <summary>Height tolerance for a point to count as standing on the mesh.</summary>
    public float VerticalReach => Settings.AgentHeight;

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / Cell);

    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / Cell);

    /// <summary>The rectangle under a horizontal point, or −1.</summary>
    public int RectAt(float x, float z)
    {
        if (!float.IsFinite(x) || !float.IsFinite(z)) return -1;
        int cx = CellX(x), cz = CellZ(z);
        if ((uint)cx >= (uint)Width || (uint)cz >= (uint)Depth) return -1;
        return CellRect[cx + cz * Width];
    }

    /// <summary>Like <see cref="RectAt"/>, forgiving points up to <paramref name="tolerance"/> outside (on a rectangle's edge).</summary>
    public int RectNear(float x, float z, float tolerance)
    {
        int r = RectAt(x, z);
        if (r >= 0) return r;
        r = RectAt(x - tolerance, z);
        if (r >= 0) return r;
        r = RectAt(x + tolerance, z);
        if (r >= 0) return r;
        r = RectAt(x, z - tolerance);
        if (r >= 0) return r;
        return RectAt(x, z + tolerance);
    }

    /// <summary>The surface height under a horizontal point (nearest walkable cell's height when just off it).</summary>
    public float HeightAt(float x, float z, float fallback)
    {
        int cx = Math.Clamp(CellX(x), 0, Math.Max(0, Width - 1)), cz = Math.Clamp(CellZ(z), 0, Math.Max(0, Depth - 1));
        if (Width == 0) return fallback;
        float h = Height[cx + cz * Width];
        if (!float.IsNaN(h)) return h;
        int r = RectNear(x, z, Cell * 0.5f);
        return r >= 0 ? Rects[r].Height : fallback;
    }

    /// <summary>
    /// The point of the mesh nearest to <paramref name="p"/> within <paramref name="maxDistance"/> horizontally and
    /// <see cref="VerticalReach"/> vertically, and its rectangle.
    /// </summary>
    public bool FindNearest(Vector3 p, float maxDistance, out Vector3 nearest, out int rect)
    {
        nearest = p;
        rect = -1;
        if (IsEmpty || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        int cx = CellX(p.X), cz = CellZ(p.Z);
        if ((uint)cx < (uint)Width && (uint)cz < (uint)Depth)
        {
            int i = cx + cz * Width;
            if (CellRect[i] >= 0 && MathF.Abs(Height[i] - p.Y) <= VerticalReach)
            {
                rect = CellRect[i];
                nearest = new Vector3(p.X, Height[i], p.Z);
                return true;
            }
        }
        int rings = (int)MathF.Ceiling(maxDistance / Cell) + 1;
        float best = maxDistance * maxDistance;
        float bestX = 0f, bestZ = 0f, bestH = 0f;
        int bestCellX = 0, bestCellZ = 0;
        for (int ring = 1; ring <= rings; ring++)
        {
            // Nothing in this ring can be nearer than (ring − 1) cells.
            float reach = (ring - 1) * Cell;
            if (rect >= 0 && reach * reach > best) break;
            for (int dz = -ring; dz <= ring; dz++)
            for (int dx = -ring; dx <= ring; dx++)
            {
                if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                int x = cx + dx, z = cz + dz;
                if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth) continue;
                int i = x + z * Width;
                if (CellRect[i] < 0 || MathF.Abs(Height[i] - p.Y) > VerticalReach) continue;
                float x0 = OriginX + x * Cell, z0 = OriginZ + z * Cell;
                float qx = Math.Clamp(p.X, x0, x0 + Cell), qz = Math.Clamp(p.Z, z0, z0 + Cell);
                float d = (qx - p.X) * (qx - p.X) + (qz - p.Z) * (qz - p.Z);
                if (d > best || (d == best && rect >= 0)) continue;
                best = d;
                bestX = qx;
                bestZ = qz;
                bestH = Height[i];
                bestCellX = x;
                bestCellZ = z;
                rect = CellRect[i];
            }
        }
        if (rect < 0) return false;
        // Step just inside the cell so the point is on the mesh whichever side of an edge it is read from.
        float inset = Cell * 0.01f;
        float cellX0 = OriginX + bestCellX * Cell, cellZ0 = OriginZ + bestCellZ * Cell;
        bestX = Math.Clamp(bestX, cellX0 + inset, cellX0 + Cell - inset);
        bestZ = Math.Clamp(bestZ, cellZ0 + inset, cellZ0 + Cell - inset);
        nearest = new Vector3(bestX, bestH, bestZ);
        return true;
    }

    /// <summary>The point of a rectangle nearest to a horizontal point, just inside it.</summary>
    public Vector3 ClosestInRect(int r, float x, float z)
    {
        ref var rect = ref Rects[r];
        float inset = Cell * 0.01f;
        float x0 = OriginX + rect.X0 * Cell + inset, x1 = OriginX + (rect.X1 + 1) * Cell - inset;
        float z0 = OriginZ + rect.Z0 * Cell + inset, z1 = OriginZ + (rect.Z1 + 1) * Cell - inset;
        float qx = Math.Clamp(x, x0, x1), qz = Math.Clamp(z, z0, z1);
        return new Vector3(qx, HeightAt(qx, qz, rect.Height), qz);
    }

    /// <summary>True when the straight line between two points stays on walkable cells (checked every half cell).</summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float length = MathF.Sqrt(dx * dx + dz * dz);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (Cell * 0.5f)));
        float tolerance = Cell * 0.1f;
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            if (RectNear(a.X + dx * t, a.Z + dz * t, tolerance) < 0) return false;
        }
        return true;
    }
}
