using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Templates;

namespace GameFramwork;

public partial class Map
{
    /// <summary>Lays out a level; ignored while a layout is being built (or after one was abandoned).</summary>
    public void InitMap(MapInfo mapInfo)
    {
        OverEventCount = Player.ReturnIndex + CurrentLevel() * 6 - 6;
        PlayerMoveStart = false;
        LogMgr.Log("InitMap");
        if (m_IsInit) return;
        m_IsInit = true;
        ClearMap();
        if (CurMapInfo is not null && CurMapInfo.MapType == mapInfo.MapType)
        {
            InitMapPrefeb(mapInfo);
            return;
        }
        foreach (var pool in CurTypeMapDic.Values)
        {
            pool.Clear();
            // The pools go with their map type, and so do their templates (live copies under the holder): the
            // type's next level makes new ones, so a kept template would pile up at every change of type.
            if (Engine.Core.EngineObject.IsAlive(pool.m_OriginObj)) pool.m_OriginObj.SceneObject.Destroy();
        }
        CurTypeMapDic.Clear();
        if (CurHandle is { IsValid: true }) CurHandle.Release();
        CurHandle = null;
        if (m_LoadedTypes.TryGetValue(mapInfo.MapType, out var loaded))
        {
            // Loaded before: laid out in this frame, so the frame a level starts in never waits on a worker.
            EventManager.OnMapLoadingNeedUI.BroadCastEvent();
            FillPools(loaded);
            InitMapPrefeb(mapInfo);
            LoadPercent = 1f;
            PerformanceBehaviour.Instance.SetCurPerformanceGroup(mapInfo.MapType);
            return;
        }
        StartRoutine(LoadMapType(mapInfo));
    }

    private readonly Dictionary<MapTypeEnum, IReadOnlyList<ObjectTemplate>> m_LoadedTypes = new();

    private void FillPools(IReadOnlyList<ObjectTemplate> templates)
    {
        var byName = new Dictionary<string, ObjectTemplate>(StringComparer.Ordinal);
        foreach (var template in templates)
        {
            byName[template.Name] = template;
            CurTypeMapDic[template.Name] = new ResPool(template.Name, template);
        }
        // A template that wears a model gets it under its pool's original, so every copy made from it shows it.
        foreach (var pool in CurTypeMapDic.Values)
        {
            var origin = pool.m_OriginObj;
            if (origin == null || origin.GetComponent<TemplateLook>() is not { Look.Length: > 0 } look) continue;
            if (byName.TryGetValue(look.Look, out var model)) model.Instantiate(World, origin.Transform);
            else LogMgr.LogError(origin.Name + " 的模型不存在:" + look.Look);
        }
    }

    /// <summary>True once the templates of <paramref name="mapType"/> are held for a layout without loading.</summary>
    public bool IsMapTypeLoaded(MapTypeEnum mapType) => m_LoadedTypes.ContainsKey(mapType);

    /// <summary>
    /// Loads the templates of the map types ahead of their levels (and their lighting sets), then calls
    /// <paramref name="done"/>; a type that cannot be loaded is reported and left to load at its level.
    /// </summary>
    public void PreloadMapTypes(IEnumerable<MapTypeEnum> mapTypes, Action? done)
    {
        StartRoutine(Preload(mapTypes.ToArray(), done));
    }

    private IEnumerator Preload(MapTypeEnum[] mapTypes, Action? done)
    {
        var handles = mapTypes.Where(t => !m_LoadedTypes.ContainsKey(t))
            .Select(t => (Type: t, Handle: World.Content.LoadAssetsByLabel<ObjectTemplate>(t.ToString()))).ToArray();
        foreach (var type in mapTypes) PerformanceBehaviour.Instance.Preload(type);
        while (!handles.All(h => h.Handle.IsDone) || !PerformanceBehaviour.Instance.PreloadsDone) yield return null;
        foreach (var (type, handle) in handles)
        {
            if (handle.Result is { } templates) m_LoadedTypes[type] = templates;
            else LogMgr.LogError("地图模板加载失败:" + type + " " + handle.Error);
        }
        done?.Invoke();
    }

    private IEnumerator LoadMapType(MapInfo mapInfo)
    {
        EventManager.OnMapLoadingNeedUI.BroadCastEvent();
        string typeName = mapInfo.MapType.ToString();
        var clock = Stopwatch.StartNew();
        LogMgr.Log(DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + "       --------   " + typeName);
        LoadPercent = 0f;
        var handle = World.Content.LoadAssetsByLabel<ObjectTemplate>(typeName);
        CurHandle = handle;
        while (!handle.IsDone)
        {
            LoadPercent = handle.PercentComplete;
            yield return null;
        }
        LogMgr.Log(clock.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture) + "       --------   " + typeName);
        if (handle.Result is { } templates)
        {
            m_LoadedTypes[mapInfo.MapType] = templates;
            FillPools(templates);
        }
        else
            LogMgr.LogError("地图模板加载失败:" + typeName + " " + handle.Error);
        InitMapPrefeb(mapInfo);
        LogMgr.Log(clock.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture) + "       ---填充烘培地块---   " + typeName);
        LoadPercent = 1f;
        PerformanceBehaviour.Instance.SetCurPerformanceGroup(mapInfo.MapType);
    }

    /// <summary>Places the level's events on the path, its player events beside it and ornaments on every other tile.</summary>
    public void InitMapPrefeb(MapInfo mapInfo)
    {
        CurMapInfo = mapInfo;
        PlayerEventGrids = new List<GridInfo>();
        var manager = MapPrefabManager.Instance;
        int mapType = (int)mapInfo.MapType;
        var slots = GetRandomPlayerEventsIndex(mapInfo.PlayerEventSids);
        int returnIndex = Player.ReturnIndex;
        int j = 4 * returnIndex;
        for (int k = 0; k < PathGrids.Count; k++)
        {
            var tile = GridInfos[PathGrids[k].x, PathGrids[k].y];
            int q = GridInterval == 0 ? 0 : k / GridInterval;
            int idx = returnIndex != 0 ? returnIndex + q : q - 1;
            int remainder = returnIndex != 0 ? 4 : 0;
            if (idx >= 0 && k - q * GridInterval == remainder)
            {
                if (idx >= mapInfo.EventSids.Length) break;
                int eventSid = mapInfo.EventSids[idx];
                var ev = SampleHelper.GetInstance<MapEvent>(eventSid);
                if (ev is null) continue;
                var info = manager?.GetRandomPrefabInfo(mapType, ev.Type);
                if (info is null)
                {
                    LogMgr.LogError("关卡" + mapInfo.Sid + "事件" + eventSid + "地图配置错误，无此类型地块");
                    return;
                }
                var obj = Get(info.Path, tile.CenterPosition, Quaternion.Identity, m_CacheTransform);
                if (obj is null)
                {
                    LogMgr.LogError("找不到地图模型" + info.Path);
                    return;
                }
                tile.TriggerInfo.Init(obj as EventTriggerInfo, ev);
                tile.SetModel(obj);
                tile.EventIndex = idx;
                m_EventGridInfos.Enqueue(tile);
            }
            else if (!PlaceSideTile(mapInfo, manager, slots, j++, tile))
            {
                return;
            }
            tile.IsBlank = false;
        }
        for (int n = 0; n < slots.Count; n++)
            if (slots[n] != -1) PlayerEventGrids.Insert(0, new GridInfo(0, 0, Vector3.Zero));
        m_MaxEventCount = m_EventGridInfos.Count;
        InitBlankGrids(PathGrids);
        if (m_MeshBuilder != null) m_MeshBuilder.UpdateNavMesh(false);
        m_IsInit = false;
        EventManager.OnLevelStart.BroadCastEvent();
    }

    /// <summary>A player event whose slot is <paramref name="j"/>, else a plain path tile; false when the layout must be abandoned.</summary>
    private bool PlaceSideTile(MapInfo mapInfo, MapPrefabManager? manager, List<int> slots, int j, GridInfo tile)
    {
        int mapType = (int)mapInfo.MapType;
        for (int n = 0; n < slots.Count; n++)
        {
            if (slots[n] != j) continue;
            int sid = mapInfo.PlayerEventSids[n];
            var ev = SampleHelper.GetInstance<MapEvent>(sid);
            if (ev is null)
            {
                LogMgr.LogError("关卡" + mapInfo.Sid + "手动事件" + sid + "配置错误");
                continue;
            }
            var info = manager?.GetRandomPrefabInfo(mapType, ev.Type);
            if (info is null)
            {
                LogMgr.LogError("关卡" + mapInfo.Sid + "手动事件" + sid + "地图配置错误，无此类型地块");
                return false;
            }
            if (Get(info.Path, tile.CenterPosition, Quaternion.Identity, m_CacheTransform) is not EventTriggerInfo trigger)
            {
                LogMgr.LogError("找不到地图模型" + info.Path);
                return false;
            }
            trigger.PlayerEventIndex = n;
            tile.SetModel(trigger);
            tile.PlayerMapEvent = ev;
            PlayerEventGrids.Add(tile);
            slots[n] = -1;
            return true;
        }
        var normal = manager?.GetRandomPrefabInfo(mapType, (int)MapEventTypeEnum.Normal);
        var obj = normal is null ? null : Get(normal.Path, tile.CenterPosition, Quaternion.Identity, m_CacheTransform);
        if (obj is null)
        {
            LogMgr.LogError("找不到地图模型" + normal?.Path);
            return false;
        }
        tile.SetModel(obj);
        return true;
    }

    /// <summary>One side slot per player event, spread over 24 path steps.</summary>
    public List<int> GetRandomPlayerEventsIndex(int[]? sids)
    {
        var slots = new List<int>();
        if (sids is null || sids.Length == 0) return slots;
        int n = sids.Length;
        float w = 24 / n;
        for (int i = 0; i < n; i++)
        {
            int lo = i == 0 ? 1 : (int)MathF.Ceiling(w * i);
            int hi = (int)MathF.Floor(w * (i + 1));
            slots.Add(hi <= lo ? lo : World.Random.Range(lo, hi));
        }
        return slots;
    }
}
