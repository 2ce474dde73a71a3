/*
 * Tests how Map lays out a level on its grid from pooled templates. The constructor fills the
 * event and prefab tables, starts the prefab manager and hands the map one pool per template, so
 * InitMap finishes at once without loading. Tests pass a MapInfo from Level and then read the
 * event queue, the tiles, the pools and the count of level starts. Player, EventManager and
 * SampleFactory hold static state, hence the GameStatics collection.
 */
using Engine.Core;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.MapStrip;

using Map = GameFramwork.Map;

/// <summary>Layouts over live templates: path tiles, event tiles, player-event tiles and 1×1 / 1×2 ornaments of the grass type.</summary>
[Collection("GameStatics")]
public sealed class MapLayoutTests : HostedTest
{
    private readonly Map m_Map;
    /// <summary>
    /// Rises only when a layout is completed, so 0 marks one that was abandoned, ignored or is
    /// still loading.
    /// </summary>
    private int m_LevelStarts;

    public MapLayoutTests()
    {
        var events = Enumerable.Range(1, 6).Select(i => (IJson)new MapEvent { Sid = i, Type = (int)MapEventTypeEnum.Collect }).ToList();
        events.Add(new MapEvent { Sid = 100, Type = (int)MapEventTypeEnum.PlayerCollect });
        // This event has a row but no prefab of its kind, which the test of a missing template
        // relies on.
        events.Add(new MapEvent { Sid = 101, Type = (int)MapEventTypeEnum.Peeling });
        SampleFactory.SetTable(typeof(MapEvent), events);
        SampleFactory.SetTable(typeof(MapPrefabInfo), new IJson[]
        {
            new MapPrefabInfo { Sid = 1, Path = "Path", MapEventType = 0, MapType = 1 },
            new MapPrefabInfo { Sid = 2, Path = "Event", MapEventType = (int)MapEventTypeEnum.Collect, MapType = 1 },
            new MapPrefabInfo { Sid = 3, Path = "PEvent", MapEventType = (int)MapEventTypeEnum.PlayerCollect, MapType = 1 },
            new MapPrefabInfo { Sid = 4, Path = "Orn11", MapEventType = 7, MapType = 1, Size = "1,1" },
            new MapPrefabInfo { Sid = 5, Path = "Orn12", MapEventType = 7, MapType = 1, Size = "1,2" },
        });
        // Restricts the start-up to the one manager needed here; the tables are already set when
        // it runs.
        GeneralManager.SystemTypes = () => new[] { typeof(MapPrefabManager) };
        GeneralManager.InitManager(false);
        GeneralManager.Initialize();

        m_Map = new SceneObject("Map", Host.World).AddComponent<Map>();
        // The names must equal the Path values of the prefab rows, as they are the keys under
        // which the pools are stored. Event tiles carry an EventTriggerInfo, the others a plain
        // Returnable.
        foreach (var (name, trigger) in new[] { ("Path", false), ("Event", true), ("PEvent", true), ("Orn11", false), ("Orn12", false) })
        {
            var template = new SceneObject(name, Host.World);
            if (trigger) template.AddComponent<EventTriggerInfo>();
            else template.AddComponent<Returnable>();
            template.SetActive(false);
            m_Map.CurTypeMapDic[name] = new ResPool(name, template);
        }
        // A level of the same type is shown: the next one is laid out at once from the pools.
        m_Map.CurMapInfo = Level(0, "1");
        EventManager.OnLevelStart.AddEventHandler(() => m_LevelStarts++);
    }

    private static MapInfo Level(int sid, string events, string playerEvents = "")
    {
        var info = new MapInfo { Sid = sid, Type = (int)MapTypeEnum.Grass, Events = events, PlayerEvents = playerEvents };
        // The row does not come through a table load, so Init is called by hand.
        info.Init();
        return info;
    }

    /// <summary>
    /// Turns queued tiles into their place along the path; a tile off the path would show as -1.
    /// </summary>
    private int[] QueuedPathIndexes() =>
        m_Map.m_EventGridInfos.Select(g => Map.PathGrids.ToList().IndexOf(g.Position)).ToArray();

    [Fact]
    public void SixEventsStandOnEveryFifthPathTileAndEveryTileIsFilled()
    {
        m_Map.InitMap(Level(1, "1,2,3,4,5,6", "100"));

        // Event i stands on path tile 5 × (i + 1), so the sixth is on tile 30.
        Assert.Equal(new[] { 5, 10, 15, 20, 25, 30 }, QueuedPathIndexes());
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, m_Map.m_EventGridInfos.Select(g => g.EventIndex));
        Assert.Equal(6, m_Map.MaxEventCount);
        Assert.Equal(1, m_LevelStarts);
        // The flag is set while a layout is under way and must be cleared at the end, or the next
        // InitMap would be ignored.
        Assert.False(m_Map.m_IsInit);
        Assert.All(m_Map.GridInfos.Cast<GridInfo>(), g => Assert.False(g.IsBlank));
        var player = Assert.Single(m_Map.PlayerEventGrids);
        Assert.Equal(100, player.PlayerMapEvent!.Sid);
        Assert.IsType<EventTriggerInfo>(player.m_Returnable);
        Assert.Equal(0, ((EventTriggerInfo)player.m_Returnable!).PlayerEventIndex);
    }

    [Fact]
    public void AReturnIndexOfTwoStartsAtTheThirdEventOnPathTileFourAndFillsTheRestWithScenery()
    {
        // Events 0 and 1 are behind the player and count as over. The remaining four keep their
        // indexes 2 to 5 but start from tile 4, again five tiles apart.
        Player.ReturnIndex = 2;
        m_Map.InitMap(Level(1, "1,2,3,4,5,6", "100,100"));

        Assert.Equal(new[] { 4, 9, 14, 19 }, QueuedPathIndexes());
        Assert.Equal(new[] { 2, 3, 4, 5 }, m_Map.m_EventGridInfos.Select(g => g.EventIndex));
        Assert.Equal(2, m_Map.OverEventCount);
        // Slots below 8 are behind the return point: their events get placeholders at the front.
        Assert.Equal(2, m_Map.PlayerEventGrids.Count);
        Assert.All(m_Map.GridInfos.Cast<GridInfo>(), g => Assert.False(g.IsBlank));
    }

    [Fact]
    public void AMissingEventRowLeavesAHoleThatBecomesScenery()
    {
        // Sid 99 has no row. The other two events keep the tiles they would have had, 5 and 15,
        // and tile 10 between them is filled as scenery without an event.
        m_Map.InitMap(Level(1, "1,99,3"));
        Assert.Equal(new[] { 5, 15 }, QueuedPathIndexes());
        var hole = m_Map.GridInfos[Map.PathGrids[10].x, Map.PathGrids[10].y];
        Assert.False(hole.IsBlank);
        Assert.Null(hole.MapEvent);
    }

    [Fact]
    public void AnEventKindWithoutTemplateAbandonsTheLayoutAndLaterLayoutsAreIgnored()
    {
        m_Map.InitMap(Level(7, "1,101"));
        Assert.Contains("关卡7事件101地图配置错误，无此类型地块", Messages(Engine.Diagnostics.LogSeverity.Error));
        Assert.True(m_Map.m_IsInit);
        Assert.Equal(0, m_LevelStarts);

        // The abandoned layout leaves m_IsInit set, so even this valid level is turned away.
        m_Map.InitMap(Level(8, "1"));
        Assert.Equal(0, m_LevelStarts);
    }

    [Fact]
    public void AMissingPlayerEventRowIsReportedAndSkipped()
    {
        m_Map.InitMap(Level(3, "1,2,3,4,5,6", "555"));
        Assert.Contains("关卡3手动事件555配置错误", Messages(Engine.Diagnostics.LogSeverity.Error));
        Assert.Equal(1, m_LevelStarts);
        // The slot is still recorded, but with no object placed for it, and the level starts all
        // the same.
        var placeholder = Assert.Single(m_Map.PlayerEventGrids);
        Assert.Null(placeholder.m_Returnable);
    }

    [Fact]
    public void LayingOutAgainReturnsEveryPlacedObjectToItsPool()
    {
        m_Map.InitMap(Level(1, "1,2,3,4,5,6"));
        // Taken with the first layout standing. The second has as many events, so objects not
        // handed back would shift the sum.
        int placed = m_Map.CurTypeMapDic.Values.Sum(p => p.Count);
        m_Map.InitMap(Level(2, "1,2,3,4,5,6"));
        Assert.Equal(2, m_LevelStarts);
        Assert.Equal(placed, m_Map.CurTypeMapDic.Values.Sum(p => p.Count));
    }

    [Fact]
    public void DequeueCountsTheLevelsEventsAndAnEmptyQueueDoesNothing()
    {
        var dequeued = new List<MapEventTypeEnum>();
        EventManager.OnDequeueMapEvent.AddEventHandler(dequeued.Add);
        // Dequeuing has to work with no player present.
        Player.SetPlayer(null);
        m_Map.InitMap(Level(1, "1,2"));
        m_Map.DequeueEvent();
        Assert.Equal(1, m_Map.OverEventCount);
        m_Map.DequeueEvent();
        // The third call meets an empty queue: no further event is raised and the count stays at
        // 2.
        m_Map.DequeueEvent();
        Assert.Equal(2, m_Map.MaxOverEventCount);
        Assert.Equal(new[] { MapEventTypeEnum.Collect, MapEventTypeEnum.Collect }, dequeued);
        Assert.Null(m_Map.GetNextEventGridInfo());
        Assert.True(m_Map.CheckEventOver());
    }

    [Fact]
    public void ASecondLayoutAskedWhileTheMapTypeLoadsIsIgnored()
    {
        int loads = 0;
        EventManager.OnMapLoadingNeedUI.AddEventHandler(() => loads++);
        // Without a shown level the map type must be loaded first. No frame is run, so that load
        // is still pending when the second InitMap arrives.
        m_Map.CurMapInfo = null;
        m_Map.InitMap(Level(1, "1"));
        m_Map.InitMap(Level(2, "1"));
        Assert.Equal(1, loads);
        Assert.True(m_Map.m_IsInit);
        Assert.Equal(0, m_LevelStarts);
    }

    [Fact]
    public void GridQueriesOutsideTheGridAnswerNone()
    {
        Assert.Null(m_Map.GetGridInfo(-1, 0));
        // MaxSize.x is one past the last column, so the upper bound is tested at its edge.
        Assert.Null(m_Map.GetGridInfo(m_Map.MaxSize.x, 0));
        Assert.Same(m_Map.GridInfos[2, 0], m_Map.GetStartGridInfo());
    }

    [Fact]
    public void PlayerEventSlotsFallInTheirShareOfTheWalk()
    {
        // The slots are random, so one run proves little and the ranges are checked 20 times. Both
        // ends count: the first slot lies in 1 to 4, the second in 4 to 7, the third in 8 to 11.
        for (int run = 0; run < 20; run++)
        {
            var slots = m_Map.GetRandomPlayerEventsIndex(new[] { 1, 2, 3, 4, 5, 6 });
            int[] lo = { 1, 4, 8, 12, 16, 20 };
            for (int i = 0; i < 6; i++) Assert.InRange(slots[i], lo[i], lo[i] + 3);
        }
        Assert.Empty(m_Map.GetRandomPlayerEventsIndex(null));
    }
}
