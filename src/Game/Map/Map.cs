using System.Numerics;
using Engine.Content;
using Engine.Core;

namespace GameFramwork;

/// <summary>
/// The level's ground: a grid of square tiles, a fixed winding path of 35 tiles the party walks, the map events
/// queued on it in walking order, the player events beside it and ornaments everywhere else. Placed objects come
/// from one pool per template of the current map type and go back when the next level is laid out.
/// </summary>
public partial class Map : MonoSingleton<Map>
{
    /// <summary>The walking path, (column, row) per step.</summary>
    public static readonly IReadOnlyList<Vector2Int> PathGrids = new Vector2Int[]
    {
        new(2, 0), new(2, 1), new(2, 2), new(3, 2), new(3, 3), new(3, 4), new(2, 4), new(2, 5), new(2, 6), new(1, 6),
        new(1, 7), new(1, 8), new(2, 8), new(2, 9), new(2, 10), new(3, 10), new(3, 11), new(3, 12), new(2, 12),
        new(2, 13), new(2, 14), new(1, 14), new(1, 15), new(1, 16), new(2, 16), new(2, 17), new(2, 18), new(3, 18),
        new(3, 19), new(3, 20), new(2, 20), new(2, 21), new(2, 22), new(1, 22), new(1, 23),
    }.AsReadOnly();

    public Transform? m_CacheTransform;
    public int OverEventCount;
    public int MaxOverEventCount;
    public bool PlayerMoveStart;
    public int GridInterval = 5;

    /// <summary>
    /// Grid size in tiles. 26 rows: the navigation box is quantised to a tenth of its size, which with 24 rows of
    /// 25 units moves it back far enough to drop the last path tiles; 26 rows keep every path tile on the mesh.
    /// </summary>
    public Vector2Int MaxSize = new(5, 26);

    public float Length = 25f;
    public CustomNavMeshBuilder? m_MeshBuilder;
    public GridInfo[,] GridInfos = new GridInfo[0, 0];
    public bool m_IsInit;
    public MapInfo? CurMapInfo;
    public readonly Queue<GridInfo> m_EventGridInfos = new();
    public List<GridInfo> PlayerEventGrids = new();
    public float LoadPercent;
    public ContentHandle? CurHandle;
    public readonly Dictionary<string, ResPool> CurTypeMapDic = new(StringComparer.Ordinal);
    public Vector2Int m_StarPos = new(2, 0);
    public GridInfo? m_PlayerEventGrid;

    private int m_MaxEventCount;

    public int MaxEventCount => m_MaxEventCount;

    public int RemainEventCount => m_EventGridInfos.Count;

    /// <summary>Edge length of the live map's tiles (25 when there is none).</summary>
    public static float TileLength => m_Instace != null ? m_Instace.Length : 25f;

    /// <summary>The live map's pool of a template name, without making a map; where returned map objects go.</summary>
    public static ResPool? GetMapPool(string name) =>
        m_Instace != null && m_Instace.CurTypeMapDic.TryGetValue(name, out var pool) ? pool : null;

    public override void Init()
    {
        m_CacheTransform = Transform;
        m_MeshBuilder = GetComponent<CustomNavMeshBuilder>() ?? AddComponent<CustomNavMeshBuilder>();
        CreateGrid();
    }

    /// <summary>Makes the grid of <see cref="MaxSize"/> and points the navigation box at it.</summary>
    public void CreateGrid()
    {
        if (m_MeshBuilder != null)
        {
            m_MeshBuilder.Size = new Vector3(Length * MaxSize.x, 10f, Length * MaxSize.y);
            m_MeshBuilder.CenterPosition = new Vector3((MaxSize.x - 1) * Length * 0.5f, 0f, (MaxSize.y - 1) * Length * 0.5f);
        }
        var origin = Transform.Position;
        GridInfos = new GridInfo[MaxSize.x, MaxSize.y];
        for (int i = 0; i < MaxSize.x; i++)
            for (int j = 0; j < MaxSize.y; j++)
                GridInfos[i, j] = new GridInfo(i, j, origin + new Vector3(Length * i, 0f, Length * j));
    }

    public void ClearMap()
    {
        m_EventGridInfos.Clear();
        foreach (var grid in GridInfos) grid.Reset();
    }

    /// <summary>Spawns the monsters of every queued battle event at its tile.</summary>
    public void InitEvent()
    {
        foreach (var grid in m_EventGridInfos) grid.MapEvent?.BattleInit(grid.CenterPosition);
    }

    public void ClearMonster()
    {
        foreach (var grid in GridInfos) grid.TriggerInfo?.ClearMonster();
    }

    public GridInfo? GetNextEventGridInfo() => m_EventGridInfos.Count > 0 ? m_EventGridInfos.Peek() : null;

    /// <summary>Finishes the head event; after the last one the level ends 4 s later if it is still shown.</summary>
    public void DequeueEvent()
    {
        if (m_EventGridInfos.Count == 0) return;
        var grid = m_EventGridInfos.Dequeue();
        OverEventCount = grid.EventIndex + CurrentLevel() * 6 - 5;
        MaxOverEventCount = Math.Max(MaxOverEventCount, OverEventCount);
        EventManager.OnDequeueMapEvent.BroadCastEvent(grid.MapEvent?.EventType ?? MapEventTypeEnum.Normal);
        if (m_EventGridInfos.Count > 0) return;
        if (BGMManager.Instance != null) BGMManager.Instance.PlaySound("customspass");
        int sid = CurMapInfo?.Sid ?? 0;
        TimeEventManager.Instance.DelayAction(4.0f, () => CheckCurLevel(sid));
    }

    public bool CheckEventOver() => m_EventGridInfos.Count == 0;

    public void CheckCurLevel(int sid)
    {
        if (CurMapInfo is not null && CurMapInfo.Sid == sid) EventManager.OnLevelEnd.BroadCastEvent(true);
    }

    public GridInfo? GetStartGridInfo() => GetGridInfo(m_StarPos.x, m_StarPos.y);

    public GridInfo? GetGridInfo(int x, int y) =>
        x < 0 || y < 0 || x >= GridInfos.GetLength(0) || y >= GridInfos.GetLength(1) ? null : GridInfos[x, y];

    /// <summary>Shows the buttons of the player events the boy stands near, hides the others.</summary>
    public void CheckEnterPlayerEventGrid()
    {
        var boy = PlayerBehaviour.BattlePlayer;
        if (boy == null) return;
        var position = boy.Transform.Position;
        foreach (var grid in PlayerEventGrids) grid.ShowPlayerEventButton(grid.InGridAround(position));
    }

    /// <summary>A copy from the current map type's pool <paramref name="name"/>, placed; null for an empty name, no pool, or none given.</summary>
    public Returnable? Get(string name, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (string.IsNullOrEmpty(name) || !CurTypeMapDic.TryGetValue(name, out var pool)) return null;
        var obj = pool.Dequeue();
        if (obj is null) return null;
        obj.Transform.SetPositionAndRotation(position, rotation);
        if (parent != null) obj.Transform.SetParent(parent, true);
        return obj;
    }

    public void SetPlayerEventGrid(GridInfo? grid) => m_PlayerEventGrid = grid;

    /// <summary>The current player event's <see cref="MapEvent.MonsterSids"/> read as one number; 0 when there is none or it does not parse.</summary>
    public int GetCurPlayerEventSid()
    {
        var text = m_PlayerEventGrid?.PlayerMapEvent?.MonsterSids;
        return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int sid) ? sid : 0;
    }

    private static int CurrentLevel() => Player.CurMapInfo?.Level ?? 1;
}
