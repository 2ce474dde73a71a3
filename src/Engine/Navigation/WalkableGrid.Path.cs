/*
 * Finds routes across the grid's linked rectangles in two passes that share state on the instance.
 * FindPath compares regions, Search runs A* over the links and leaves the winning sequence in
 * m_Chain, and PullTight turns the sides crossed by that chain into corner points, so it needs a
 * Search that has just succeeded. Searches reuse the same arrays, heap and lists, so two must not
 * overlap on one grid. Costs are measured on X and Z; height plays no part in them.
 */
using System.Numerics;

namespace Engine.Navigation;

internal sealed partial class WalkableGrid
{
    // Search state, made on the first search and reused: searches run on the main thread only.
    private float[]? m_Cost;
    private int[]? m_Parent;
    /// <summary>
    /// The other per-rectangle entries count only where this equals the current search number,
    /// which spares clearing them before a search.
    /// </summary>
    private int[]? m_Stamp;
    private bool[]? m_Closed;
    private float[]? m_EntryX, m_EntryZ;
    private (float F, int Rect)[]? m_Heap;
    private int m_HeapCount;
    private int m_SearchStamp;
    private readonly List<int> m_Chain = new();
    private readonly List<(Vector2 Left, Vector2 Right)> m_Portals = new();

    /// <summary>
    /// The corners of the shortest way found from <paramref name="start"/> (in rectangle <paramref name="startRect"/>)
    /// to <paramref name="goal"/> (in <paramref name="goalRect"/>) into <paramref name="corners"/>; false when the
    /// goal's rectangle cannot be reached.
    /// </summary>
    public bool FindPath(Vector3 start, int startRect, Vector3 goal, int goalRect, List<Vector3> corners)
    {
        corners.Clear();
        // Different regions are taken as unreachable, which saves searching the whole start
        // region; on false the list stays empty.
        if (Rects[startRect].Region != Rects[goalRect].Region) return false;
        if (!Search(start, startRect, goal, goalRect)) return false;
        PullTight(start, goal, corners);
        return true;
    }

    /// <summary>The point in <paramref name="region"/> nearest to a horizontal point, just inside its rectangle.</summary>
    public Vector3 NearestInRegion(int region, Vector3 goal, out int rect)
    {
        // Stays −1, with the goal handed back unchanged, when no rectangle has this region. On a
        // tie the lower index wins.
        rect = -1;
        float best = float.PositiveInfinity;
        var found = goal;
        for (int r = 0; r < Rects.Length; r++)
        {
            if (Rects[r].Region != region) continue;
            var p = ClosestInRect(r, goal.X, goal.Z);
            float d = (p.X - goal.X) * (p.X - goal.X) + (p.Z - goal.Z) * (p.Z - goal.Z);
            if (d >= best) continue;
            best = d;
            found = p;
            rect = r;
        }
        return found;
    }

    private bool Search(Vector3 start, int startRect, Vector3 goal, int goalRect)
    {
        int n = Rects.Length;
        if (m_Cost is null || m_Cost.Length < n)
        {
            m_Cost = new float[n];
            m_Parent = new int[n];
            m_Stamp = new int[n];
            m_Closed = new bool[n];
            m_EntryX = new float[n];
            m_EntryZ = new float[n];
            m_Heap = new (float, int)[Math.Max(16, n)];
        }
        // The marks are wiped before the number can overflow. Counting restarts at 1 because fresh
        // and cleared entries hold 0 and must not pass as visited.
        if (++m_SearchStamp == int.MaxValue)
        {
            Array.Clear(m_Stamp!);
            m_SearchStamp = 1;
        }
        int stamp = m_SearchStamp;
        var cost = m_Cost;
        var parent = m_Parent!;
        var stamps = m_Stamp!;
        var closed = m_Closed!;
        var entryX = m_EntryX!;
        var entryZ = m_EntryZ!;
        m_HeapCount = 0;
        Open(startRect, 0f, -1, start.X, start.Z);
        while (m_HeapCount > 0)
        {
            int current = Pop();
            // A rectangle opened twice has two heap entries; the first one popped closes it with
            // its newest data, and the later one is dropped here.
            if (closed[current]) continue;
            closed[current] = true;
            // Stop when the goal is popped, not when first seen: a cheaper way into it may turn up
            // while it waits in the heap.
            if (current == goalRect) break;
            float ex = entryX[current], ez = entryZ[current];
            ref var rect = ref Rects[current];
            for (int l = rect.FirstLink, end = l + rect.LinkCount; l < end; l++)
            {
                ref var link = ref Links[l];
                int to = link.To;
                if (stamps[to] == stamp && closed[to]) continue;
                // Cross where the side comes nearest to the way in, so long sides do not bend the estimate.
                float px = Math.Clamp(ex, MathF.Min(link.AX, link.BX), MathF.Max(link.AX, link.BX));
                float pz = Math.Clamp(ez, MathF.Min(link.AZ, link.BZ), MathF.Max(link.AZ, link.BZ));
                // For a side from (4, 0) to (4, 10) and a way in at (1, 3), the crossing is (4, 3)
                // and adds 3.
                float g = cost[current] + Distance(ex, ez, px, pz);
                if (stamps[to] == stamp && g >= cost[to]) continue;
                Open(to, g, current, px, pz);
            }
        }
        // The closed flag could be left over from an earlier search, so the stamp is checked
        // first.
        if (stamps[goalRect] != stamp || !closed[goalRect]) return false;
        m_Chain.Clear();
        for (int r = goalRect; r >= 0; r = parent[r]) m_Chain.Add(r);
        m_Chain.Reverse();
        return true;

        void Open(int r, float g, int from, float x, float z)
        {
            stamps[r] = stamp;
            closed[r] = false;
            cost[r] = g;
            parent[r] = from;
            entryX[r] = x;
            entryZ[r] = z;
            Push(g + Distance(x, z, goal.X, goal.Z), r);
        }
    }

    private static float Distance(float ax, float az, float bx, float bz) =>
        MathF.Sqrt((ax - bx) * (ax - bx) + (az - bz) * (az - bz));

    /// <summary>
    /// Equal estimates are ordered by rectangle index, so ties do not depend on the order of
    /// pushing. The hole rises from the end: slot 4 is compared with its parent at (4 − 1) &gt;&gt;
    /// 1 = 1.
    /// </summary>
    private void Push(float f, int rect)
    {
        var heap = m_Heap!;
        if (m_HeapCount == heap.Length) Array.Resize(ref m_Heap, heap.Length * 2);
        heap = m_Heap!;
        int i = m_HeapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heap[up].F < f || (heap[up].F == f && heap[up].Rect <= rect)) break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = (f, rect);
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry is taken out, and the hole at the root sinks past
    /// smaller children until that entry fits.
    /// </summary>
    private int Pop()
    {
        var heap = m_Heap!;
        int top = heap[0].Rect;
        var last = heap[--m_HeapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= m_HeapCount) break;
            if (child + 1 < m_HeapCount && Less(heap[child + 1], heap[child])) child++;
            if (!Less(heap[child], last)) break;
            heap[i] = heap[child];
            i = child;
        }
        if (m_HeapCount > 0) heap[i] = last;
        return top;

        static bool Less((float F, int Rect) a, (float F, int Rect) b) => a.F < b.F || (a.F == b.F && a.Rect < b.Rect);
    }

    /// <summary>The funnel over the shared sides of the chain: the shortest line through them, corner by corner.</summary>
    private void PullTight(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        var portals = m_Portals;
        portals.Clear();
        var s = new Vector2(start.X, start.Z);
        var g = new Vector2(goal.X, goal.Z);
        // Start and goal are portals of zero width, so a chain of three rectangles gives four
        // portals.
        portals.Add((s, s));
        for (int i = 0; i + 1 < m_Chain.Count; i++)
        {
            int from = m_Chain[i], to = m_Chain[i + 1];
            ref var a = ref Rects[from];
            for (int l = a.FirstLink, end = l + a.LinkCount; l < end; l++)
            {
                ref var link = ref Links[l];
                if (link.To != to) continue;
                var p = new Vector2(link.AX, link.AZ);
                var q = new Vector2(link.BX, link.BZ);
                // Keep the ends a hair inside the side, so corners stay on the mesh.
                var along = q - p;
                float length = along.Length();
                if (length > 0f)
                {
                    // The quarter-length cap keeps the ends from passing each other: with a cell
                    // of 1, a side of 0.1 loses 0.025 at each end, not 0.05.
                    float inset = MathF.Min(Cell * 0.05f, length * 0.25f);
                    var unit = along / length;
                    p += unit * inset;
                    q -= unit * inset;
                }
                var travel = RectCenter(to) - RectCenter(from);
                var mid = (p + q) * 0.5f;
                // Only the part of travel across the side decides the sign. Moving along +X, the
                // +Z end gives a positive product and becomes left.
                portals.Add(Cross(travel, p - mid) > 0f ? (p, q) : (q, p));
                break;
            }
        }
        portals.Add((g, g));

        corners.Add(start);
        var apex = portals[0].Left;
        var left = portals[0].Left;
        var right = portals[0].Right;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < portals.Count; i++)
        {
            var (newLeft, newRight) = portals[i];
            // Zero or less means the new right end does not widen the funnel. It is accepted while
            // it stays right of the left edge; otherwise the left end becomes a corner.
            if (Area(apex, right, newRight) <= 0f)
            {
                if (apex == right || Area(apex, left, newRight) > 0f)
                {
                    right = newRight;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex, start.Y);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    // The loop adds one, so scanning resumes at the portal after the new apex. The
                    // left test is skipped because newLeft was read before this restart.
                    i = apexIndex;
                    continue;
                }
            }
            if (Area(apex, left, newLeft) >= 0f)
            {
                if (apex == left || Area(apex, right, newLeft) < 0f)
                {
                    left = newLeft;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex, start.Y);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        // The goal replaces a last corner at the same X and Z, so the path ends at the goal's own
        // height without a doubled point.
        var lastCorner = corners[^1];
        if (lastCorner.X != goal.X || lastCorner.Z != goal.Z) corners.Add(goal);
        else corners[^1] = goal;
    }

    private void AddCorner(List<Vector3> corners, Vector2 p, float fallback)
    {
        var last = corners[^1];
        if (last.X == p.X && last.Z == p.Y) return;
        corners.Add(new Vector3(p.X, HeightAt(p.X, p.Y, fallback), p.Y));
    }

    private Vector2 RectCenter(int r)
    {
        ref var rect = ref Rects[r];
        // X1 and Z1 are inclusive, hence the + 1: cells 2 to 5 of size 0.5 span 1 to 3 from the
        // origin, with the centre at 2.
        return new Vector2(OriginX + (rect.X0 + rect.X1 + 1) * 0.5f * Cell, OriginZ + (rect.Z0 + rect.Z1 + 1) * 0.5f * Cell);
    }

    /// <summary>
    /// Positive when b is turned from a towards the portals' left: (1, 0) and (0, 1) give 1.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // Twice the signed area of the triangle, with the sign the funnel expects (minus the cross product).
    private static float Area(Vector2 a, Vector2 b, Vector2 c) => -Cross(b - a, c - a);
}
