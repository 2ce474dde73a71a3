/*
 * Turns boxes of build geometry into a finished WalkableGrid. One height per cell carries the
 * state, with NaN for a cell that cannot be walked on, and the steps of Build hand the same array
 * along. Their order matters: Rasterize lays the walkable tops through TopWriter, then tests
 * obstacles against them through BlockWriter, and Erode has to see the blocked cells before
 * Decompose covers what is left with rectangles. Link then records where rectangles touch, and
 * MarkRegions follows those links to number the connected parts.
 */
using Engine.Maths;
using System.Numerics;
using Engine.Physics;

namespace Engine.Navigation;

internal sealed partial class WalkableGrid
{
    /// <summary>
    /// Longest side of a rectangle in cells. A flat field of 100 × 100 cells therefore becomes four
    /// rectangles: 64 × 64, 36 × 64, 64 × 36 and 36 × 36.
    /// </summary>
    private const int MaximumRectSide = 64;

    /// <summary>
    /// Builds over <paramref name="box"/>: walkable tops are laid into the cells, obstacles standing on them block
    /// their cells, the walkable area shrinks by the agent radius (the box's sides count as walls), and the rest is
    /// covered with rectangles. Pure: safe on a worker thread.
    /// </summary>
    public static WalkableGrid Build(NavigationBuildSettings settings, IReadOnlyList<NavigationBuildSource> sources, Bounds box)
    {
        float cell = settings.CellSize;
        // The small subtraction absorbs rounding in the division: a quotient of 40.00005 still
        // gives 40 columns, not a 41st that lies outside the box.
        int width = (int)MathF.Ceiling(box.Size.X / cell - 1e-4f);
        int depth = (int)MathF.Ceiling(box.Size.Z / cell - 1e-4f);
        // NavigationMeshBuilder refuses a box that needs more than MaximumCells cells before it
        // calls Build, which bounds the arrays allocated here.
        int count = width * depth;
        var height = new float[count];
        Array.Fill(height, float.NaN);
        var blocked = new bool[count];
        float originX = box.Min.X, originZ = box.Min.Z;
        float boxLow = box.Min.Y, boxHigh = box.Max.Y;

        foreach (var source in sources)
        {
            if (source.Kind != NavigationSourceKind.Walkable) continue;
            var top = new TopWriter(height, boxLow, boxHigh);
            Rasterize(source, originX, originZ, cell, width, depth, ref top);
        }
        float climb = settings.AgentClimb, agentHeight = settings.AgentHeight;
        // A second pass over the sources, because BlockWriter compares with the final floor
        // height; in a single pass the result would depend on the order of the sources.
        foreach (var source in sources)
        {
            if (source.Kind != NavigationSourceKind.Obstacle) continue;
            var block = new BlockWriter(height, blocked, climb, agentHeight);
            Rasterize(source, originX, originZ, cell, width, depth, ref block);
        }
        // From here on NaN alone means not walkable, so erosion also keeps the agent radius away
        // from obstacles.
        for (int i = 0; i < count; i++)
            if (blocked[i]) height[i] = float.NaN;

        Erode(height, width, depth, settings.AgentRadius / cell, climb);
        var cellRect = new int[count];
        Array.Fill(cellRect, -1);
        var rects = Decompose(height, cellRect, width, depth, climb);
        var links = Link(rects, height, cellRect, width, depth, climb, originX, originZ, cell);
        MarkRegions(rects, links);
        return new WalkableGrid(settings, box, width, depth, height, cellRect, rects, links);
    }

    private interface ICellSpan
    {
        void Span(int index, float low, float high);
    }

    /// <summary>Keeps the highest walkable top inside the build box's height range.</summary>
    private readonly struct TopWriter(float[] height, float boxLow, float boxHigh) : ICellSpan
    {
        public void Span(int i, float low, float high)
        {
            // Only the top decides, and a top exactly on either limit counts. A cell holds one
            // height, so of tops at 0 and 3 the upper wins, unless the box ends at 2.5: then 3 is
            // skipped and 0 stays.
            if (high < boxLow || high > boxHigh) return;
            if (float.IsNaN(height[i]) || high > height[i]) height[i] = high;
        }
    }

    /// <summary>Blocks a cell when the obstacle rises above a step and starts below the agent's head.</summary>
    private readonly struct BlockWriter(float[] height, bool[] blocked, float climb, float agentHeight) : ICellSpan
    {
        public void Span(int i, float low, float high)
        {
            float h = height[i];
            // With a floor at 0, a climb of 0.4 and an agent height of 2, an obstacle from 0 to
            // 0.3 is stepped over, one from 2.5 to 3 is walked under, and one from 1 to 1.5
            // blocks. A cell without a floor has nothing to block.
            if (!float.IsNaN(h) && high > h + climb && low < h + agentHeight) blocked[i] = true;
        }
    }

    /// <summary>Calls <paramref name="span"/> for every cell whose centre column passes through the source box, with
    /// the height range the box covers there.</summary>
    private static void Rasterize<T>(in NavigationBuildSource source, float originX, float originZ, float cell, int width, int depth, ref T span)
        where T : struct, ICellSpan
    {
        var m = source.Transform;
        var half = Vector3.Abs(source.Size) * 0.5f;
        var axisX = new Vector3(m.M11, m.M12, m.M13);
        var axisY = new Vector3(m.M21, m.M22, m.M23);
        var axisZ = new Vector3(m.M31, m.M32, m.M33);
        var center = new Vector3(m.M41, m.M42, m.M43);
        var extents = Vector3.Abs(axisX) * half.X + Vector3.Abs(axisY) * half.Y + Vector3.Abs(axisZ) * half.Z;
        // The cell range comes from the world-aligned bounds of the turned box, clipped to the
        // grid so that the indices passed to Span stay inside the arrays. It may hold cells the
        // box misses; the tests below sort those out.
        int x0 = Math.Max(0, (int)MathF.Floor((center.X - extents.X - originX) / cell));
        int x1 = Math.Min(width - 1, (int)MathF.Floor((center.X + extents.X - originX) / cell));
        int z0 = Math.Max(0, (int)MathF.Floor((center.Z - extents.Z - originZ) / cell));
        int z1 = Math.Min(depth - 1, (int)MathF.Floor((center.Z + extents.Z - originZ) / cell));
        if (x0 > x1 || z0 > z1) return;
        const float eps = 1e-4f;
        // True when the box's own vertical stays vertical and its other two axes stay level. This
        // branch needs no inverse, so it also handles a box whose vertical scale is zero.
        bool upright = MathF.Abs(axisY.X) < 1e-5f && MathF.Abs(axisY.Z) < 1e-5f && MathF.Abs(axisX.Y) < 1e-5f &&
                       MathF.Abs(axisZ.Y) < 1e-5f;
        if (upright)
        {
            // Turned about the vertical only: a flat top over a turned rectangle.
            float low = center.Y - MathF.Abs(axisY.Y) * half.Y, high = center.Y + MathF.Abs(axisY.Y) * half.Y;
            // Dividing by the squared length undoes the scale as well as the turn: with an X axis
            // of (2, 0, 0), a centre 3 units away gives u = 6 / 4 = 1.5 in box units, comparable
            // with half.X. An axis of almost no length would divide by zero, so such a box covers
            // nothing.
            float lx = axisX.LengthSquared(), lz = axisZ.LengthSquared();
            if (lx < 1e-12f || lz < 1e-12f) return;
            for (int z = z0; z <= z1; z++)
            {
                float pz = originZ + (z + 0.5f) * cell - center.Z;
                for (int x = x0; x <= x1; x++)
                {
                    float px = originX + (x + 0.5f) * cell - center.X;
                    float u = (px * axisX.X + pz * axisX.Z) / lx, w = (px * axisZ.X + pz * axisZ.Z) / lz;
                    if (MathF.Abs(u) <= half.X + eps && MathF.Abs(w) <= half.Z + eps) span.Span(x + z * width, low, high);
                }
            }
            return;
        }
        // For a tilted box, the vertical line through each cell centre is taken into box space and
        // clipped there. The line starts at world height 0 and its direction is not normalised
        // after the transform, so the parameter t remains a world height and can go to Span
        // directly.
        if (!Matrix4x4.Invert(m, out var inverse)) return;
        var up = Vector3.TransformNormal(Axes.Up, inverse);
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            var origin = Vector3.Transform(new Vector3(originX + (x + 0.5f) * cell, 0f, originZ + (z + 0.5f) * cell), inverse);
            float tLow = float.NegativeInfinity, tHigh = float.PositiveInfinity;
            bool inside = true;
            for (int a = 0; a < 3 && inside; a++)
            {
                float o = origin[a], d = up[a], h = half[a] + eps;
                if (MathF.Abs(d) < 1e-9f)
                {
                    // The line runs parallel to this pair of faces, so it is between them
                    // everywhere or nowhere, and dividing by d would be meaningless.
                    inside = o >= -h && o <= h;
                    continue;
                }
                // Heights at which the line crosses the two faces. For o = -1, d = 0.5 and h = 0.5
                // they are 1 and 3; a negative d gives them in reverse, hence the swap. The box
                // covers the overlap of the ranges of its axes.
                float t1 = (-h - o) / d, t2 = (h - o) / d;
                if (t1 > t2) (t1, t2) = (t2, t1);
                tLow = MathF.Max(tLow, t1);
                tHigh = MathF.Min(tHigh, t2);
                inside = tLow <= tHigh;
            }
            if (inside) span.Span(x + z * width, tLow, tHigh);
        }
    }

    /// <summary>Removes walkable cells nearer than <paramref name="radiusCells"/> to a non-walkable cell, a ledge or the box side (chamfer distances, 3 per cell).</summary>
    private static void Erode(float[] height, int width, int depth, float radiusCells, float climb)
    {
        int count = width * depth;
        var distance = new ushort[count];
        for (int z = 0; z < depth; z++)
        for (int x = 0; x < width; x++)
        {
            int i = x + z * width;
            float h = height[i];
            if (float.IsNaN(h)) continue;
            // The border tests come first and short-circuit, so the neighbour reads never leave
            // the array.
            bool edge = x == 0 || z == 0 || x == width - 1 || z == depth - 1 ||
                        Ledge(h, height[i - 1], climb) || Ledge(h, height[i + 1], climb) ||
                        Ledge(h, height[i - width], climb) || Ledge(h, height[i + width], climb);
            distance[i] = edge ? (ushort)3 : ushort.MaxValue;
        }
        for (int z = 0; z < depth; z++)
        for (int x = 0; x < width; x++)
        {
            int i = x + z * width;
            // Skips non-walkable cells (0) and edge cells (3). The grid's border cells are all
            // among these, so the reads below stay in range. The sums are made in int because
            // ushort.MaxValue + 3 would not fit.
            if (distance[i] <= 3) continue;
            int d = distance[i];
            d = Math.Min(d, distance[i - 1] + 3);
            d = Math.Min(d, distance[i - width] + 3);
            d = Math.Min(d, distance[i - width - 1] + 4);
            d = Math.Min(d, distance[i - width + 1] + 4);
            distance[i] = (ushort)Math.Min(d, ushort.MaxValue);
        }
        for (int z = depth - 1; z >= 0; z--)
        for (int x = width - 1; x >= 0; x--)
        {
            int i = x + z * width;
            if (distance[i] <= 3) continue;
            int d = distance[i];
            d = Math.Min(d, distance[i + 1] + 3);
            d = Math.Min(d, distance[i + width] + 3);
            d = Math.Min(d, distance[i + width + 1] + 4);
            d = Math.Min(d, distance[i + width - 1] + 4);
            distance[i] = (ushort)Math.Min(d, ushort.MaxValue);
        }
        // A cell keeps its centre at least the radius from the wall, which lies half a cell before the blocked centre.
        float needed = 3f * (radiusCells + 0.5f) - 1e-3f;
        // With a radius of 2 cells, needed is about 7.5: the cells at 3 and 6 go, and the one at 9
        // stays, its centre 2.5 cells from the wall. Distances are complete by now, so clearing
        // heights cannot affect them.
        for (int i = 0; i < count; i++)
            if (!float.IsNaN(height[i]) && distance[i] < needed) height[i] = float.NaN;
    }

    private static bool Ledge(float h, float neighbour, float climb) => float.IsNaN(neighbour) || MathF.Abs(neighbour - h) > climb;

    /// <summary>
    /// Greedy cover in scan order: from the first free cell, grow along X, then add whole rows
    /// along Z. Each walkable cell ends up in exactly one rectangle, and cellRect maps it to that
    /// rectangle's index.
    /// </summary>
    private static WalkableArea[] Decompose(float[] height, int[] cellRect, int width, int depth, float climb)
    {
        var rects = new List<WalkableArea>();
        for (int z = 0; z < depth; z++)
        for (int x = 0; x < width; x++)
        {
            int i = x + z * width;
            if (float.IsNaN(height[i]) || cellRect[i] >= 0) continue;
            float h0 = height[i];
            int x1 = x;
            while (x1 + 1 < width && x1 + 1 - x < MaximumRectSide && Free(x1 + 1, z)) x1++;
            int z1 = z;
            while (z1 + 1 < depth && z1 + 1 - z < MaximumRectSide && RowFree(x, x1, z1 + 1)) z1++;
            int id = rects.Count;
            for (int rz = z; rz <= z1; rz++)
            for (int rx = x; rx <= x1; rx++)
                cellRect[rx + rz * width] = id;
            rects.Add(new WalkableArea { X0 = x, Z0 = z, X1 = x1, Z1 = z1, Height = h0, Region = -1 });

            bool Free(int cx, int cz)
            {
                int c = cx + cz * width;
                // Compared with the first cell, not the adjacent one, so a long slope is split
                // once it has risen by more than climb.
                return !float.IsNaN(height[c]) && cellRect[c] < 0 && MathF.Abs(height[c] - h0) <= climb;
            }

            bool RowFree(int from, int to, int cz)
            {
                for (int cx = from; cx <= to; cx++)
                    if (!Free(cx, cz)) return false;
                return true;
            }
        }
        return rects.ToArray();
    }

    private static AreaLink[] Link(WalkableArea[] rects, float[] height, int[] cellRect, int width, int depth, float climb,
        float originX, float originZ, float cell)
    {
        var links = new List<AreaLink>();
        for (int r = 0; r < rects.Length; r++)
        {
            // By reference, since WalkableArea is a struct and the link range would otherwise be
            // written to a copy.
            ref var rect = ref rects[r];
            rect.FirstLink = links.Count;
            // Sides in a fixed order: −X, +X, −Z, +Z; along each side, neighbours in order of the cells.
            if (rect.X0 > 0) Side(rect.X0 - 1, rect.X0, true, rect.Z0, rect.Z1, originX + rect.X0 * cell);
            if (rect.X1 < width - 1) Side(rect.X1 + 1, rect.X1, true, rect.Z0, rect.Z1, originX + (rect.X1 + 1) * cell);
            if (rect.Z0 > 0) Side(rect.Z0 - 1, rect.Z0, false, rect.X0, rect.X1, originZ + rect.Z0 * cell);
            if (rect.Z1 < depth - 1) Side(rect.Z1 + 1, rect.Z1, false, rect.X0, rect.X1, originZ + (rect.Z1 + 1) * cell);
            rect.LinkCount = links.Count - rect.FirstLink;
        }
        return links.ToArray();

        // outside: the row or column of cells beyond the side; inside: the rect's own border row or column.
        void Side(int outside, int inside, bool alongZ, int from, int to, float at)
        {
            int current = -1, start = from;
            // Runs one step past the end, where neighbour is -1, to close the last run. With
            // origin 0 and cell 0.5, cells 4 to 6 beside rectangle 2 and 7 to 9 beside rectangle 5
            // give links from 2 to 3.5 and from 3.5 to 5.
            for (int k = from; k <= to + 1; k++)
            {
                int neighbour = -1;
                if (k <= to)
                {
                    int o = alongZ ? outside + k * width : k + outside * width;
                    int s = alongZ ? inside + k * width : k + inside * width;
                    // The test is the same seen from either side, so each link has a counterpart
                    // in the neighbour. A step that is too high part-way along splits the side
                    // into two links to the same rectangle.
                    if (cellRect[o] >= 0 && MathF.Abs(height[o] - height[s]) <= climb) neighbour = cellRect[o];
                }
                if (neighbour == current) continue;
                if (current >= 0)
                {
                    float a = (alongZ ? originZ : originX) + start * cell, b = (alongZ ? originZ : originX) + k * cell;
                    links.Add(alongZ
                        ? new AreaLink { To = current, AX = at, AZ = a, BX = at, BZ = b }
                        : new AreaLink { To = current, AX = a, AZ = at, BX = b, BZ = at });
                }
                current = neighbour;
                start = k;
            }
        }
    }

    /// <summary>
    /// Flood fill over the links, relying on Decompose having set Region to -1.
    /// NavigationSystem.Plan compares the numbers to tell whether a destination is cut off.
    /// </summary>
    private static void MarkRegions(WalkableArea[] rects, AreaLink[] links)
    {
        var stack = new Stack<int>();
        int region = 0;
        for (int r = 0; r < rects.Length; r++)
        {
            if (rects[r].Region >= 0) continue;
            rects[r].Region = region;
            stack.Push(r);
            while (stack.Count > 0)
            {
                int current = stack.Pop();
                for (int l = rects[current].FirstLink, end = l + rects[current].LinkCount; l < end; l++)
                {
                    int to = links[l].To;
                    if (rects[to].Region >= 0) continue;
                    // Marked when pushed, not when popped, so no rectangle enters the stack twice.
                    rects[to].Region = region;
                    stack.Push(to);
                }
            }
            region++;
        }
    }
}
