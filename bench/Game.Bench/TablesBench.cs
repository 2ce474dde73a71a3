/*
 * Measures loading 20 generated tables through the game's own SampleFactory against JsonSerializer
 * on the same texts. Setup writes one JSON file per row class, packages them with the content
 * builder, points the host at the package, and does one checked load. Each timed game load resets
 * the static state, runs the InitJson coroutine by pumping host frames, and fails if it did not
 * finish properly. The peer deserializes the bytes kept in m_Texts and calls Init on each row, so
 * both sides end with initialised rows.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using ContentBuilder;
using Engine.Core;
using Engine.Hosting;
using GameFramwork;

namespace Game.Bench;

/// <summary>
/// The start-up's table loading: <see cref="SampleFactory.InitJson"/> over 20 tables of 5,000 rows each (11 fields
/// a row: numbers, texts, a flag, a Chinese field name), from bundles the builder made, through to
/// <see cref="FramworkEventManager.InitJsonOver"/>. Goal ≤ 140 ms (≥ 0.7 M rows/s). Plain and scrambled tables.
/// The peer, measured in the same run: the JSON package reading the same texts (already in memory, no content load)
/// into the same classes, one table a worker, then the same first pass over every row.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class TablesBench
{
    private const int TableCount = 20;
    private const int RowCount = 5000;

    /// <summary>
    /// The type's name ties the pieces together: Setup names the table file after it, and
    /// BenchRowDomain finds the class again by the same name. A class left out of this list gets no
    /// table.
    /// </summary>
    private static readonly Type[] s_RowClasses =
    [
        typeof(Row01), typeof(Row02), typeof(Row03), typeof(Row04), typeof(Row05), typeof(Row06), typeof(Row07),
        typeof(Row08), typeof(Row09), typeof(Row10), typeof(Row11), typeof(Row12), typeof(Row13), typeof(Row14),
        typeof(Row15), typeof(Row16), typeof(Row17), typeof(Row18), typeof(Row19), typeof(Row20),
    ];

    /// <summary>
    /// The row classes hold their data in public fields, which System.Text.Json skips unless told
    /// to include them.
    /// </summary>
    private static readonly JsonSerializerOptions s_PeerOptions = new() { IncludeFields = true };

    /// <summary>
    /// Texts already encoded as UTF-8, so the peer's time covers parsing but no file reading or
    /// encoding.
    /// </summary>
    private readonly List<(Type Row, byte[] Text)> m_Texts = new();
    private string m_Root = "";
    private HeadlessHost m_Host = null!;

    [Params(false, true)]
    public bool Scrambled { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Root = Path.Combine(Path.GetTempPath(), "tables-bench-" + Guid.NewGuid().ToString("N"));
        string content = Path.Combine(m_Root, "content");
        Write(content, "tables/folder.json", """{ "labels": ["Json"] }""");
        foreach (var type in s_RowClasses)
        {
            string text = Table(type.Name);
            Write(content, $"tables/{type.Name}.json", text);
            m_Texts.Add((type, Encoding.UTF8.GetBytes(text)));
        }
        string packaged = Path.Combine(m_Root, "packaged");
        var report = ContentBuild.Run(new BuildOptions(content, packaged) { Force = true, ScrambleTables = Scrambled });
        if (!report.Succeeded) throw new InvalidOperationException(string.Join("\n", report.Errors));

        m_Host = GameHost.Headless(new HostOptions { PersistentDirectory = Path.Combine(m_Root, "persistent") });
        m_Host.World.Content.ConfigurePackaged(packaged);
        // Loads once outside the timing and checks the last row of the last table. Row 5000 must
        // hold 5000 % 97 = 53, which shows that all its rows arrived and the Chinese field name
        // survived packaging.
        InitJsonOverTwentyTables();
        var table = SampleFactory.GetSampleContext(typeof(Row20));
        if (table?.Count != RowCount || ((Row20)SampleFactory.Get(typeof(Row20), RowCount)!).攻击力 != RowCount % 97)
            throw new InvalidOperationException("the benchmark's tables did not load");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first because its persistent directory and its packaged content lie under
        // the folder deleted below.
        m_Host.Dispose();
        GameStatics.Reset();
        Directory.Delete(m_Root, recursive: true);
    }

    [Benchmark]
    public void InitJsonOverTwentyTables()
    {
        // The reset has to come before the two settings below, and makes this call load the tables
        // again instead of finding the previous call's result.
        GameStatics.Reset();
        SampleFactory.ScriptDomain = new BenchRowDomain();
        SampleFactory.IsEncodeJson = Scrambled;
        var loader = new SceneObject("loader");
        var routine = loader.AddComponent<RoutineMgr>().StartARoutine(SampleFactory.InitJson())!;
        var clock = Stopwatch.StartNew();
        // The coroutine advances only as frames run, so this loop drives it. The 30 second limit
        // turns a load that hangs into an exception.
        while (routine.IsRunning)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("InitJson did not end");
            m_Host.RunFrame();
        }
        loader.Destroy();
        // A routine also stops running when it ends early, so success is read from the factory's
        // own flag.
        if (!SampleFactory.IsInitOver) throw new InvalidOperationException("InitJson failed");
    }

    [Benchmark]
    public int PeerJsonPackageTwentyTables()
    {
        // One task per table. The result is an array of the concrete row class, and the cast to
        // BenchRow[] works because arrays of reference types are covariant.
        var tables = m_Texts.Select(t => Task.Run(() => (BenchRow[])JsonSerializer.Deserialize(t.Text, t.Row.MakeArrayType(), s_PeerOptions)!)).ToArray();
        Task.WaitAll(tables);
        int rows = 0;
        foreach (var table in tables)
            foreach (var row in table.Result)
            {
                // Does the same splitting of Drops that the rows need after a game load. The
                // returned count, 100,000 here, keeps the result in use.
                row.Init();
                rows++;
            }
        return rows;
    }

    /// <summary>
    /// Builds a JSON array with Sids from 1 to RowCount. Row 10, for example, gets Atk 30, Def 10,
    /// Life 105, Speed 1 + 3 * 0.25 = 1.75, Boss true and Drops "10,11,12". The invariant culture
    /// keeps the decimal point a point on every machine, as JSON requires.
    /// </summary>
    private static string Table(string name)
    {
        var text = new StringBuilder(RowCount * 200);
        text.Append('[');
        for (int i = 1; i <= RowCount; i++)
        {
            if (i > 1) text.Append(",\n");
            text.Append(string.Create(CultureInfo.InvariantCulture,
                $"{{\"Sid\":{i},\"Name\":\"{name} 名字 {i}\",\"Atk\":{i * 3},\"Def\":{i % 50},\"Life\":{i * 10.5}," +
                $"\"Speed\":{1 + i % 7 * 0.25},\"Boss\":{(i % 10 == 0 ? "true" : "false")},\"Icon\":\"icon_{i % 40}\"," +
                $"\"Des\":\"一段描述文字，第{i}行\",\"攻击力\":{i % 97},\"Drops\":\"{i},{i + 1},{i + 2}\"}}"));
        }
        text.Append(']');
        return text.ToString();
    }

    private static void Write(string root, string relative, string text)
    {
        string path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written without a byte order mark, so the file's bytes equal the ones kept for the peer.
        File.WriteAllText(path, text, new UTF8Encoding(false));
    }

    /// <summary>Offers the benchmark's row classes the way the script domain offers the script assembly's.</summary>
    private sealed class BenchRowDomain : IScriptRowDomain
    {
        /// <summary>
        /// Matches the simple name exactly and gives null for a name outside the list.
        /// </summary>
        public Type? FindType(string name) => s_RowClasses.FirstOrDefault(t => t.Name == name);

        public Type? GetSystemType(Type scriptType) => typeof(JsonBase);

        public IJson? AdaptRow(object scriptObject) => scriptObject as IJson;
    }

    /// <summary>
    /// Field names must equal the keys written by Table, or the values stay at their defaults.
    /// DropSids has no key in the text and is filled by Init.
    /// </summary>
    public class BenchRow : JsonBase
    {
        public string? Name;
        public int Atk;
        public int Def;
        public double Life;
        public float Speed;
        public bool Boss;
        public string? Icon;
        public string? Des;
        public int 攻击力;
        public string? Drops;
        public int[]? DropSids;

        public override void Init() => DropSids = ToolKit.SplitStringToIntArray(Drops, ',');
    }

    /// <summary>
    /// The subclasses add nothing; they exist so that each table has a distinct type, and so a
    /// distinct name.
    /// </summary>
    public sealed class Row01 : BenchRow;
    public sealed class Row02 : BenchRow;
    public sealed class Row03 : BenchRow;
    public sealed class Row04 : BenchRow;
    public sealed class Row05 : BenchRow;
    public sealed class Row06 : BenchRow;
    public sealed class Row07 : BenchRow;
    public sealed class Row08 : BenchRow;
    public sealed class Row09 : BenchRow;
    public sealed class Row10 : BenchRow;
    public sealed class Row11 : BenchRow;
    public sealed class Row12 : BenchRow;
    public sealed class Row13 : BenchRow;
    public sealed class Row14 : BenchRow;
    public sealed class Row15 : BenchRow;
    public sealed class Row16 : BenchRow;
    public sealed class Row17 : BenchRow;
    public sealed class Row18 : BenchRow;
    public sealed class Row19 : BenchRow;
    public sealed class Row20 : BenchRow;
}
