using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Templates;
using GameFramwork;

namespace Game.Bench;

/// <summary>
/// The level loop on the game's own level content (tables and grass templates read from content/): "LevelStep" is
/// one headless frame of a running level with the boy, the girl and the pet working their way along the strip (the
/// awards are collected a frame after each activity, and each level's end lays out the next one, as the scripts
/// do); "LayoutSameMapType" lays out a grass level after another one, the pools warm.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelBench
{
    private HeadlessHost m_Host = null!;
    private Map m_Map = null!;
    private MapInfo m_Level = null!;
    private int m_NextLevel = 1;
    private bool m_Collect;

    private static string Content()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Adventure.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
    }

    private static void Table<T>(string content) where T : JsonBase
    {
        // The game's own reader: a general serializer would walk the fighters a row refers to.
        var problems = new List<TableProblem>();
        var bytes = File.ReadAllBytes(Path.Combine(content, "tables", typeof(T).Name + ".json"));
        SampleFactory.SetTable(typeof(T), TableReader.Read(typeof(T).Name, bytes, typeof(T), problems).Cast<IJson>());
    }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.Reset();
        m_Host = new HeadlessHost();
        ComponentTypes.Register(typeof(Map).Assembly);
        string content = Content();
        Table<MapInfo>(content);
        Table<MapEvent>(content);
        Table<MapPrefabInfo>(content);
        GeneralManager.SystemTypes = () => new[] { typeof(MapPrefabManager) };
        GeneralManager.InitManager(false);
        GeneralManager.Initialize();

        m_Map = Map.Instance;
        foreach (var file in Directory.GetFiles(Path.Combine(content, "templates", "Maps", "Grass"), "Grass*.json"))
        {
            var template = ObjectTemplate.Parse(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file));
            m_Map.CurTypeMapDic[template.Name] = new ResPool(template.Name, template);
        }
        // The party's controllers, by address, as the content would give them.
        var options = new TemplateReadOptions
        {
            AssetResolver = (address, _) => Engine.Animation.AnimationControllerReader.Read(
                File.ReadAllBytes(Path.Combine(content, "controllers", "Party", address + ".json")), address, address),
        };
        foreach (var name in new[] { "BoyActor", "GirlActor", "PetActor" })
            ResLoader.m_ResPool[name] = new ResPool(name,
                ObjectTemplate.Parse(File.ReadAllText(Path.Combine(content, "templates", "Actors", name + ".json")), name, options));
        m_Level = SampleHelper.Get<MapInfo>(1)!;
        m_Map.CurMapInfo = m_Level;

        Player.IsGameStart = true;
        Player.SetPlayer(new Character { Sid = 1, Path = "BoyActor", RunSpeed = 6 });
        Player.SetGirl(new Character { Sid = 2, Path = "GirlActor", RunSpeed = 6 });
        Player.SetPet(new Monster { Sid = 1, Path = "PetActor", RunSpeed = 7 });
        EventManager.OnMapEventOver.AddEventHandler((_, _) => m_Collect = true);
        EventManager.OnGetAwardGirlAction.AddEventHandler(() => m_Collect = true);
        EventManager.OnLevelEnd.AddEventHandler(_ => m_NextLevel = m_NextLevel % 3 + 1);
        m_Host.FrameEnded += () =>
        {
            if (m_Collect)
            {
                m_Collect = false;
                EventManager.MapAwardCollectOver.BroadCastEvent();
            }
            if (!BattleSceneBehaviour.m_InLevel && !m_Map.m_IsInit) Player.ChangeLevel(m_NextLevel);
        };
        Player.ChangeLevel(1);
        BattleSceneBehaviour.Instance.InitBattleAttacker();
        // Warm: a few thousand frames into the level loop.
        for (int i = 0; i < 3000; i++) m_Host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        GameStatics.Reset();
    }

    [Benchmark]
    public void LevelStep() => m_Host.RunFrame();

    [Benchmark]
    public void NavigationBuildOverTheGrid() => m_Map.m_MeshBuilder!.UpdateNavMesh();

    [Benchmark]
    public void LayoutSameMapType()
    {
        m_Map.m_IsInit = false;
        m_Map.InitMap(m_Level);
    }
}
