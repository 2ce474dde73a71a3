using ContentBuilder;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Templates;
using GameFramwork;

namespace Game.Bench;

/// <summary>
/// The level loop on the game's own level content (tables read from content/, grass templates and party built from it): "LevelStep" is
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
    private string m_Packaged = "";

    private static string Content()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Adventure.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
    }

    private static void Table<T>(string content) where T : JsonBase
    {
        // The game's own table reader: rows hold engine types a general serialiser cannot take.
        var problems = new List<TableProblem>();
        var rows = TableReader.Read(typeof(T).Name, File.ReadAllBytes(Path.Combine(content, "tables", typeof(T).Name + ".json")), typeof(T), problems);
        if (problems.Count > 0) throw new InvalidDataException(typeof(T).Name + ": " + problems[0]);
        SampleFactory.SetTable(typeof(T), rows.Cast<IJson>());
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
        // The grass templates and the party as the content gives them: some wear generated models, so they come
        // from a build.
        m_Packaged = Path.Combine(Path.GetTempPath(), "level-bench-" + Guid.NewGuid().ToString("N"));
        var report = ContentBuild.Run(new BuildOptions(content, m_Packaged) { Force = true });
        if (!report.Succeeded) throw new InvalidOperationException(string.Join("\n", report.Errors));
        m_Host.World.Content.ConfigurePackaged(m_Packaged);
        var grass = m_Host.World.Content.LoadAssetsByLabel<ObjectTemplate>("Grass");
        while (!grass.IsDone) m_Host.RunFrame();
        foreach (var template in grass.Result ?? throw new InvalidOperationException("Grass: " + grass.Error))
            m_Map.CurTypeMapDic[template.Name] = new ResPool(template.Name, template);
        foreach (var name in new[] { "BoyActor", "GirlActor", "PetActor" })
        {
            var handle = m_Host.World.Content.LoadAsset<ObjectTemplate>(name);
            while (!handle.IsDone) m_Host.RunFrame();
            ResLoader.m_ResPool[name] = new ResPool(name, handle.Result ?? throw new InvalidOperationException(name + ": " + handle.Error));
        }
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
        try { Directory.Delete(m_Packaged, recursive: true); }
        catch (IOException) { }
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
