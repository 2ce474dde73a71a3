/*
 * Covers the tiles a layout left blank with ornaments. InitMapPrefeb calls InitBlankGrids after
 * marking the path tiles as taken; each path tile then has the space on its right and left
 * measured, an ornament chosen for that size, and the covered tiles marked. IsBlank is the shared
 * state: each placement shrinks what later measurements find, so the outcome depends on path
 * order. A last sweep handles the single tiles that remain.
 */
using System.Numerics;

namespace GameFramwork;

public partial class Map
{
    /// <summary>
    /// Does no bounds check, so callers must test the column and row first.
    /// </summary>
    private bool IsBlankAt(int c, int r) => GridInfos[c, r].IsBlank;

    /// <summary>Fills the blank rectangles right and left of each path tile with the best-fitting ornament, then every blank tile left with a 1×1 one.</summary>
    public void InitBlankGrids(IReadOnlyList<Vector2Int> path)
    {
        foreach (var p in path)
        {
            DealRightPos(p);
            DealLeftPos(p);
        }
        int mapType = (int)(CurMapInfo?.MapType ?? MapTypeEnum.None);
        var manager = MapPrefabManager.Instance;
        foreach (var grid in GridInfos)
        {
            if (!grid.IsBlank) continue;
            var info = manager?.GetRandomOrnamentPrefabInfo(mapType, new Vector2Int(1, 1));
            // Quarter turns keep a square ornament aligned with its tile; a draw of 3 gives 270
            // degrees, converted to radians below.
            float yaw = 90f * World.Random.Range(0, 4);
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            var obj = info is null ? null : Get(info.Path, grid.CenterPosition, rotation, m_CacheTransform);
            if (obj is null) LogMgr.LogError("找不到地图模型" + info?.Path);
            grid.SetModel(obj);
            // Marked even when no model was found: the failure is logged and the sweep goes on.
            grid.IsBlank = false;
        }
    }

    /// <summary>
    /// Width is the blank run in the path tile's own row; height comes from scanning each of those
    /// columns upward until a taken tile ends the search. With the path laid, (2, 0) finds columns
    /// 3 and 4 blank, then meets path tile (3, 2), giving 2 by 2. A taken neighbour gives width 0.
    /// </summary>
    public Vector2Int GetRightBlankGridSize(Vector2Int p)
    {
        int end = p.x;
        for (int c = p.x + 1; c < MaxSize.x && IsBlankAt(c, p.y); c++) end = c;
        int top = p.y;
        for (int c = p.x + 1; c <= end; c++)
            for (int r = p.y + 1; r < MaxSize.y; r++)
            {
                if (!IsBlankAt(c, r)) return new Vector2Int(end - p.x, top - p.y + 1);
                top = r;
            }
        return new Vector2Int(end - p.x, top - p.y + 1);
    }

    /// <summary>
    /// Mirror of the right-hand measurement. From (2, 0), columns 1 and 0 are blank and the scan of
    /// column 1 stops at path tile (1, 6), giving 2 by 6.
    /// </summary>
    public Vector2Int GetLeftBlankGridSize(Vector2Int p)
    {
        int start = p.x;
        for (int c = p.x - 1; c >= 0 && IsBlankAt(c, p.y); c--) start = c;
        int top = p.y;
        for (int c = p.x - 1; c >= start; c--)
            for (int r = p.y + 1; r < MaxSize.y; r++)
            {
                if (!IsBlankAt(c, r)) return new Vector2Int(p.x - start, top - p.y + 1);
                top = r;
            }
        return new Vector2Int(p.x - start, top - p.y + 1);
    }

    public void DealRightPos(Vector2Int p)
    {
        var size = GetRightBlankGridSize(p);
        if (size.x == 0 || size.y == 0) return;
        var info = MapPrefabManager.Instance?.GetRandomOrnamentPrefabInfo((int)(CurMapInfo?.MapType ?? 0), size);
        // Tiles without a fitting ornament stay blank and are filled by the 1×1 sweep.
        if (info is null) return;
        var s = info.IntSize;
        var e = p + s;
        // Centre of the covered block. For p (2, 0) and a 2 by 2 ornament, e is (4, 2), giving X
        // 87.5, midway between columns 3 and 4, and Z 12.5, midway between rows 0 and 1.
        var position = new Vector3(Length * (p.x + e.x + 1) / 2f, 0f, Length * (p.y + e.y - 1) / 2f);
        var obj = Get(info.Path, position, Quaternion.Identity, m_CacheTransform);
        // Only the tile next to the path holds the object, so a reset returns it once.
        GridInfos[p.x + 1, p.y].SetModel(obj);
        // Relies on IntSize not exceeding the measured size; a larger one would mark tiles outside
        // the measured space or index past the grid.
        for (int c = p.x + 1; c <= e.x; c++)
            for (int r = p.y; r <= e.y - 1; r++) GridInfos[c, r].IsBlank = false;
    }

    public void DealLeftPos(Vector2Int p)
    {
        var size = GetLeftBlankGridSize(p);
        if (size.x == 0 || size.y == 0) return;
        var info = MapPrefabManager.Instance?.GetRandomOrnamentPrefabInfo((int)(CurMapInfo?.MapType ?? 0), size);
        if (info is null) return;
        var s = info.IntSize;
        // Here e.x is the first covered column, while e.y is one past the last covered row. A 2 by
        // 6 ornament at (2, 0) gives e (0, 6) and a centre at X 12.5, Z 62.5.
        var e = new Vector2Int(p.x - s.x, p.y + s.y);
        var position = new Vector3(Length * (p.x + e.x - 1) / 2f, 0f, Length * (p.y + e.y - 1) / 2f);
        var obj = Get(info.Path, position, Quaternion.Identity, m_CacheTransform);
        GridInfos[p.x - 1, p.y].SetModel(obj);
        for (int c = e.x; c <= p.x - 1; c++)
            for (int r = p.y; r <= e.y - 1; r++) GridInfos[c, r].IsBlank = false;
    }
}
