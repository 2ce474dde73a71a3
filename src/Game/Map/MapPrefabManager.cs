/*
 * Sorts the map template rows into two indexes and hands out random picks from them. Initialize
 * empties the collections and passes the rows to Add, which files event templates under a packed
 * int and ornaments under a NormalPrefabKey. Event lookups need an exact match, while ornament
 * lookups go through GetNearestKey and may settle for a smaller footprint. Initialize must run
 * before lookups, because nearest answers are remembered until it runs again.
 */
namespace GameFramwork;

/// <summary>Indexes the map templates: by map type and event kind, and the ornaments by map type and footprint.</summary>
public class MapPrefabManager : IManager
{
    public readonly Dictionary<int, List<MapPrefabInfo>> PrefabInDic = new();
    public readonly Dictionary<NormalPrefabKey, List<MapPrefabInfo>> m_NormalPrefabInfoDic = new();
    public readonly List<NormalPrefabKey> m_NormalPrefabKeys = new();
    public readonly Dictionary<NormalPrefabKey, NormalPrefabKey> m_NormalNearestKeys = new();

    public static MapPrefabManager? Instance => ManagerHelper.GetManager<MapPrefabManager>();

    public void Initialize()
    {
        PrefabInDic.Clear();
        m_NormalPrefabInfoDic.Clear();
        m_NormalPrefabKeys.Clear();
        m_NormalNearestKeys.Clear();
        var table = SampleHelper.GetSampleContext<MapPrefabInfo>();
        if (table is null) return;
        foreach (var row in table)
            if (row is MapPrefabInfo info) Add(info);
    }

    /// <summary>Indexes one row; the table's rows go through here in table order.</summary>
    public void Add(MapPrefabInfo info)
    {
        if (info.MapEventType != (int)MapEventTypeEnum.Ornament)
        {
            int key = GetPrefabInfoKey(info.MapType, info.MapEventType);
            if (!PrefabInDic.TryGetValue(key, out var list)) PrefabInDic[key] = list = new List<MapPrefabInfo>();
            list.Add(info);
            return;
        }
        // The row's Init must have parsed IntSize by now, or the ornament is filed under the
        // default 1×1.
        var normalKey = new NormalPrefabKey(info.MapType, info.IntSize);
        if (!m_NormalPrefabInfoDic.TryGetValue(normalKey, out var ornaments))
        {
            m_NormalPrefabInfoDic[normalKey] = ornaments = new List<MapPrefabInfo>();
            // Listed only along with a new list, so the nearest-key scan meets a footprint once,
            // in table order.
            m_NormalPrefabKeys.Add(normalKey);
        }
        ornaments.Add(info);
    }

    public void UnInitialize()
    {
    }

    public void RegistNetHandler()
    {
    }

    /// <summary>
    /// Map type 2 with event kind 15 gives 2015; kinds must stay within 0 to 999 to keep map types
    /// apart.
    /// </summary>
    public int GetPrefabInfoKey(int mapType, int eventType) => eventType + mapType * 1000;

    public List<MapPrefabInfo>? GetPrefabInfoList(int mapType, int eventType) =>
        PrefabInDic.TryGetValue(GetPrefabInfoKey(mapType, eventType), out var list) ? list : null;

    public MapPrefabInfo? GetRandomPrefabInfo(int mapType, int eventType)
    {
        var list = GetPrefabInfoList(mapType, eventType);
        return list is null || list.Count == 0 ? null : list[Random(list.Count)];
    }

    public MapPrefabInfo? GetRandomOrnamentPrefabInfo(int mapType, Vector2Int size)
    {
        var key = GetNearestKey(new NormalPrefabKey(mapType, size));
        return m_NormalPrefabInfoDic.TryGetValue(key, out var list) && list.Count > 0 ? list[Random(list.Count)] : null;
    }

    /// <summary>The ornament footprint closest to <paramref name="key"/>'s that fits inside it (earlier keys win ties); memoised.</summary>
    public NormalPrefabKey GetNearestKey(NormalPrefabKey key)
    {
        if (m_NormalNearestKeys.TryGetValue(key, out var known)) return known;
        var size = key.Size;
        // Returned when nothing fits: a 0×0 footprint, for which the ornament lookup gives null
        // unless ornaments of that size were indexed.
        var best = new NormalPrefabKey(key.MapType, new Vector2Int(0, 0));
        int minGap = size.x * size.x + size.y * size.y;
        foreach (var k in m_NormalPrefabKeys)
        {
            if (k.MapType != key.MapType || k.Size.x > size.x || k.Size.y > size.y) continue;
            if (k.Size == size)
            {
                best = k;
                break;
            }
            int dx = size.x - k.Size.x, dy = size.y - k.Size.y;
            // Squared distance avoids a root. For a 3×2 request the limit starts at 13, a 1×1
            // ornament lowers it to 5 and a 2×2 to 1, so 2×2 wins.
            int d = dx * dx + dy * dy;
            if (d < minGap)
            {
                best = k;
                minGap = d;
            }
        }
        m_NormalNearestKeys[key] = best;
        return best;
    }

    /// <summary>
    /// Without a current world the index is 0, so callers must rule out an empty list first.
    /// </summary>
    private static int Random(int count) => Engine.Core.World.Current?.Random.Range(0, count) ?? 0;
}
