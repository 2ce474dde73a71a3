using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Templates;
using GameFramwork;

namespace Game.Bench;

/// <summary>
/// A level in battle on the game's own content: the boy, the girl and the pet against ten monsters on a grass
/// level's battle tile, every fighter with life enough never to fall, so the fight runs on in steady state.
/// "BattleStep" is one headless frame of it (states, attacks and their hits, the scene controller's step).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BattleBench
{
    private HeadlessHost m_Host = null!;
    private readonly List<string> m_Log = new();

    private static string Content()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Adventure.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A table read as the game reads it.</summary>
    private static List<T> Rows<T>(string content) where T : JsonBase
    {
        var problems = new List<TableProblem>();
        var bytes = File.ReadAllBytes(Path.Combine(content, "tables", typeof(T).Name + ".json"));
        var rows = TableReader.Read(typeof(T).Name, bytes, typeof(T), problems).Cast<T>().ToList();
        if (problems.Count > 0) throw new InvalidOperationException(typeof(T).Name + ": " + problems[0]);
        return rows;
    }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.Reset();
        m_Host = new HeadlessHost();
        // The first errors, for the message when the fight cannot be set up.
        m_Host.World.Log.AddSink(e => { if (e.Severity >= Engine.Diagnostics.LogSeverity.Error && m_Log.Count < 5) m_Log.Add(e.Message); });
        ComponentTypes.Register(typeof(Map).Assembly);
        string content = Content();
        SampleFactory.SetTable(typeof(MapPrefabInfo), Rows<MapPrefabInfo>(content));
        SampleFactory.SetTable(typeof(AnimationEvent), Rows<AnimationEvent>(content));
        SampleFactory.SetTable(typeof(AnimationData), Rows<AnimationData>(content));
        SampleFactory.SetTable(typeof(Weapon), Rows<Weapon>(content));
        var characters = Rows<Character>(content);
        var monsters = Rows<Monster>(content);
        // Nobody falls: the fight is measured as it runs, not as it ends.
        foreach (var row in characters) row.Life = 1e12f;
        foreach (var row in monsters) row.Life = 1e12f;
        SampleFactory.SetTable(typeof(Character), characters);
        SampleFactory.SetTable(typeof(Monster), monsters);
        SampleFactory.SetTable(typeof(MapEvent), new IJson[]
        {
            new MapEvent { Sid = 1, Type = (int)MapEventTypeEnum.NormalBattle, MonsterSids = "2,3,4,2,3,4,2,3,4,2" },
            new MapEvent { Sid = 2, Type = (int)MapEventTypeEnum.Collect, AwardCount = 4 },
        });
        SampleFactory.SetTable(typeof(MapInfo), new IJson[] { new MapInfo { Sid = 1, Type = 1, Events = "1,2" } });
        GeneralManager.SystemTypes = () => new[] { typeof(MapPrefabManager) };
        GeneralManager.InitManager(false);
        GeneralManager.Initialize();

        var map = Map.Instance;
        foreach (var file in Directory.GetFiles(Path.Combine(content, "templates", "Maps", "Grass"), "Grass*.json"))
        {
            var template = ObjectTemplate.Parse(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file));
            map.CurTypeMapDic[template.Name] = new ResPool(template.Name, template);
        }
        var options = new TemplateReadOptions
        {
            AssetResolver = (address, _) =>
            {
                string party = Path.Combine(content, "controllers", "Party", address + ".json");
                string file = File.Exists(party) ? party : Path.Combine(content, "controllers", "Monsters", address + ".json");
                return Engine.Animation.AnimationControllerReader.Read(File.ReadAllBytes(file), address, address);
            },
        };
        foreach (var file in Directory.GetFiles(Path.Combine(content, "templates", "Actors"), "*Actor.json")
                     .Concat(Directory.GetFiles(Path.Combine(content, "templates", "Actors", "Monsters"), "*.json")))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            ResLoader.m_ResPool[name] = new ResPool(name, ObjectTemplate.Parse(File.ReadAllText(file), name, options));
        }

        // The grass templates are in place: the level's map type counts as loaded.
        map.CurMapInfo = SampleHelper.Get<MapInfo>(1);
        SampleFactory.SetTable(typeof(EquipmentModel), Rows<EquipmentModel>(content));
        Player.IsGameStart = true;
        Player.SetPlayer(SampleHelper.GetInstance<Character>(1));
        Player.SetGirl(SampleHelper.GetInstance<Character>(2));
        Player.SetPet(SampleHelper.GetInstance<Monster>(1));
        Player.ChangeLevel(1);
        BattleSceneBehaviour.Instance.InitBattleAttacker();
        // The party walks to the battle tile; then a while into the fight, every fighter engaged.
        for (int i = 0; i < 30 * 120 && !BattleSceneBehaviour.InBattle; i++) m_Host.RunFrame();
        if (!BattleSceneBehaviour.InBattle)
            throw new InvalidOperationException("the battle did not start: boy " + PlayerBehaviour.BattlePlayer?.CurAIState +
                                                " in level " + BattleSceneBehaviour.m_InLevel + ", events left " + Map.Instance.RemainEventCount +
                                                ", waiting monsters " + BattleSceneBehaviour.OtherBehaviours.Count + " " + string.Join(" | ", m_Log));
        for (int i = 0; i < 30 * 20; i++) m_Host.RunFrame();
        if (BattleSceneBehaviour.Defenders.Count != 10) throw new InvalidOperationException("expected ten monsters in the fight");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        GameStatics.Reset();
    }

    [Benchmark]
    public void BattleStep() => m_Host.RunFrame();
}
