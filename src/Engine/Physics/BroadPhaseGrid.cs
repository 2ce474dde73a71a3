using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Columns of a uniform grid over the ground plane (X and Z) holding the colliders whose bounds reach into them, so
/// queries look at the colliders near them only. A collider that would fill very many columns (a floor under the
/// whole map) is kept in a short list that every query looks at instead. Cell lists are kept when they empty, so a
/// running game allocates nothing here once its colliders have been everywhere once.
/// </summary>
internal sealed class BroadPhaseGrid
{
    private const int LargeColumnCount = 256;
    private readonly Dictionary<long, List<Collider>> m_Cells = new();
    private readonly List<Collider> m_Large = new();
    private readonly float m_Inverse;
    private int m_MinX = int.MaxValue, m_MinZ = int.MaxValue, m_MaxX = int.MinValue, m_MaxZ = int.MinValue;

    public BroadPhaseGrid(float cellSize)
    {
        CellSize = cellSize;
        m_Inverse = 1f / cellSize;
    }

    public float CellSize { get; }

    public List<Collider> Large => m_Large;

    /// <summary>Columns that ever held a collider; rays outside them meet nothing but large colliders.</summary>
    public bool HasCells => m_MinX <= m_MaxX;

    public int MinX => m_MinX;
    public int MinZ => m_MinZ;
    public int MaxX => m_MaxX;
    public int MaxZ => m_MaxZ;

    public int Cell(float coordinate) => (int)MathF.Floor(Math.Clamp(coordinate * m_Inverse, -1e9f, 1e9f));

    public List<Collider>? GetCell(int x, int z) => m_Cells.GetValueOrDefault(Key(x, z));

    /// <summary>Enters or moves a collider after its bounds changed.</summary>
    public void Update(Collider c)
    {
        var b = c.m_Bounds;
        int x0 = Cell(b.Min.X), z0 = Cell(b.Min.Z), x1 = Cell(b.Max.X), z1 = Cell(b.Max.Z);
        bool large = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeColumnCount;
        if (c.m_InGrid)
        {
            if (large && c.m_Large) return;
            if (!large && !c.m_Large && x0 == c.m_CellX0 && z0 == c.m_CellZ0 && x1 == c.m_CellX1 && z1 == c.m_CellZ1) return;
            Remove(c);
        }
        c.m_InGrid = true;
        c.m_Large = large;
        if (large)
        {
            m_Large.Add(c);
            return;
        }
        c.m_CellX0 = x0;
        c.m_CellZ0 = z0;
        c.m_CellX1 = x1;
        c.m_CellZ1 = z1;
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            long key = Key(x, z);
            if (!m_Cells.TryGetValue(key, out var list)) m_Cells[key] = list = new List<Collider>(4);
            list.Add(c);
        }
        if (x0 < m_MinX) m_MinX = x0;
        if (z0 < m_MinZ) m_MinZ = z0;
        if (x1 > m_MaxX) m_MaxX = x1;
        if (z1 > m_MaxZ) m_MaxZ = z1;
    }

    public void Remove(Collider c)
    {
        if (!c.m_InGrid) return;
        c.m_InGrid = false;
        if (c.m_Large)
        {
            m_Large.Remove(c);
            return;
        }
        for (int x = c.m_CellX0; x <= c.m_CellX1; x++)
        for (int z = c.m_CellZ0; z <= c.m_CellZ1; z++)
            if (m_Cells.TryGetValue(Key(x, z), out var list)) SwapRemove(list, c);
    }

    /// <summary>Adds every collider whose column range meets the box and whose stamp differs, stamping it.</summary>
    public void Query(in Bounds box, List<Collider> results, int stamp)
    {
        foreach (var c in m_Large)
        {
            if (c.m_Stamp == stamp) continue;
            c.m_Stamp = stamp;
            results.Add(c);
        }
        var min = box.Min;
        var max = box.Max;
        int x0 = Math.Max(Cell(min.X), m_MinX), z0 = Math.Max(Cell(min.Z), m_MinZ);
        int x1 = Math.Min(Cell(max.X), m_MaxX), z1 = Math.Min(Cell(max.Z), m_MaxZ);
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            if (!m_Cells.TryGetValue(Key(x, z), out var list)) continue;
            foreach (var c in list)
            {
                if (c.m_Stamp == stamp) continue;
                c.m_Stamp = stamp;
                results.Add(c);
            }
        }
    }

    /// <summary>The ray's stretch (distances along it) that lies over the columns that ever held colliders.</summary>
    public bool ClipToCells(Vector3 origin, Vector3 direction, ref float t0, ref float t1)
    {
        if (!HasCells) return false;
        float minX = m_MinX * CellSize, maxX = (m_MaxX + 1) * CellSize;
        float minZ = m_MinZ * CellSize, maxZ = (m_MaxZ + 1) * CellSize;
        return Clip(origin.X, direction.X, minX, maxX, ref t0, ref t1) && Clip(origin.Z, direction.Z, minZ, maxZ, ref t0, ref t1);
    }

    private static bool Clip(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static void SwapRemove(List<Collider> list, Collider c)
    {
        int i = list.IndexOf(c);
        if (i < 0) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }
}
