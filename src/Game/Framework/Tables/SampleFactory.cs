using System.Buffers.Binary;
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Engine.Content;
using Engine.Core;
using EngineLog = Engine.Diagnostics.Log;

namespace GameFramwork;

/// <summary>
/// Owner of the configuration tables: loads every text asset labelled "Json" once at start-up, keeps one
/// <see cref="SampleContext"/> per row class (by the class's simple name), and serves the stored rows and private
/// copies of them. Stored rows are shared and live for the process; only copies may be changed. Main thread only;
/// nothing may use the tables before <see cref="IsInitOver"/> (or <see cref="FramworkEventManager.InitJsonOver"/>).
/// </summary>
public static partial class SampleFactory
{
    /// <summary>The content label every table carries.</summary>
    public const string TableLabel = "Json";

    private const string LogSuffix = "       --------   Json";

    /// <summary>Key of the table scrambling (<see cref="DecodeBytes"/>); byte-reversed by every
    /// <see cref="InitJson"/> that starts with <see cref="IsEncodeJson"/> set.</summary>
    public static int SEED = TableScrambler.ShippedSeed;

    /// <summary>Progress of the table loading, 0 to 1, for progress displays.</summary>
    public static float LoadPercent;

    public static bool IsInitOver;

    /// <summary>The table texts are scrambled; set by the script assembly before loading if wanted.</summary>
    public static bool IsEncodeJson;

    private static readonly Dictionary<string, SampleContext> m_SampleContextDic = new(StringComparer.Ordinal);

    private static Dictionary<string, Type?>? s_SystemRowTypes;

    /// <summary>The loaded script domain, set by the script bridge before the tables load; null while there is
    /// none, and then only the system's own row classes have tables.</summary>
    public static IScriptRowDomain? ScriptDomain { get; set; }

    /// <summary>The system's own types, where row classes are looked for first. Tests point it at fixture classes.</summary>
    internal static Func<IEnumerable<Type>> SystemTypes
    {
        get => s_SystemTypes;
        set
        {
            s_SystemTypes = value;
            s_SystemRowTypes = null;
        }
    }

    private static Func<IEnumerable<Type>> s_SystemTypes = DefaultSystemTypes;

    /// <summary>Names of the tables built so far, in build order.</summary>
    internal static IReadOnlyCollection<string> TableNames => m_SampleContextDic.Keys;

    public static void InitEncodeSeed(int seed) => SEED = seed;

    /// <summary>
    /// The loading, as a routine that advances once per frame (its owner runs it with StartRoutine): every table
    /// is read, both passes run over all rows, then the managers are created and initialised and
    /// <see cref="FramworkEventManager.InitJsonOver"/> is broadcast. A failed content load is logged and ends the
    /// routine with <see cref="IsInitOver"/> still false.
    /// </summary>
    public static IEnumerator InitJson()
    {
        IsInitOver = false;
        if (IsEncodeJson) SEED = BinaryPrimitives.ReverseEndianness(SEED);
        var clock = Stopwatch.StartNew();
        EngineLog.Info(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + LogSuffix);

        var world = World.Current;
        if (world is null)
        {
            LogMgr.LogError("SampleFactory.InitJson: no world runs on this thread; the tables are not loaded");
            yield break;
        }
        var handle = world.Content.LoadAssetsByLabel<TextAsset>(TableLabel, static _ => { });
        // Released however the routine ends (its owner may be destroyed while it waits): the rows, once read, do
        // not need the texts.
        try
        {
            while (!handle.IsDone)
            {
                LoadPercent = handle.PercentComplete;
                yield return null;
            }
            if (handle.Status != ContentStatus.Succeeded || handle.Result is null)
            {
                // The content system has logged the cause; without tables the start-up cannot go on.
                LogMgr.LogError($"SampleFactory.InitJson: the tables (label \"{TableLabel}\") could not be loaded: {handle.Error}");
                yield break;
            }

            var assets = new Dictionary<string, TextAsset>(StringComparer.Ordinal);
            foreach (var asset in handle.Result)
            {
                if (assets.TryAdd(asset.Name, asset)) continue;
                LogMgr.LogError($"SampleFactory.InitJson: two tables are named \"{asset.Name}\"; the tables are not loaded");
                yield break;
            }
            if (KeepTablesForReload) KeepTexts(assets);
            // Tables are parsed on workers, one each, while frames go on; rows are added and initialised here.
            List<(string Name, TableJob? Job)> jobs;
            try
            {
                jobs = BeginSampleContexts(assets, plain: false);
            }
            catch (Exception e)
            {
                LogMgr.LogError("SampleFactory.InitJson: reading the tables failed: " + e);
                jobs = new List<(string, TableJob?)>();
            }
            // Each table's rows are added as soon as it and every table before it are read, in table order, while
            // the later ones are still being read: the frames spent waiting do that work.
            int added = 0;
            while (true)
            {
                added = EndSampleContexts(jobs, added);
                if (added == jobs.Count) break;
                yield return null;
            }
            try
            {
                InitAllJson();
            }
            catch (Exception e)
            {
                // Each table and row is guarded on its own; this is the last net so that the start-up goes on.
                LogMgr.LogError("SampleFactory.InitJson: building the tables failed: " + e);
            }
        }
        finally
        {
            handle.Release();
        }

        LoadPercent = 1f;
        EngineLog.Info(clock.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture) + LogSuffix);
        IsInitOver = true;
        GeneralManager.InitManager(false);
        GeneralManager.Initialize();
        FramworkEventManager.InitJsonOver.BroadCastEvent();
    }

    /// <summary>The stored row (shared, not a copy), or null; a missing row of a non-zero sid is logged.</summary>
    public static IJson? Get(Type? type, int sid)
    {
        if (type is null)
        {
            if (sid != 0) LogMgr.LogError(string.Format("没有找到{0}对应的sid:{1}", "null", sid));
            return null;
        }
        var row = m_SampleContextDic.TryGetValue(type.Name, out var table) ? table.Get(sid) : null;
        if (row is null && sid != 0) LogMgr.LogError(string.Format("没有找到{0}对应的sid:{1}", type.Name, sid));
        return row;
    }

    /// <summary>A private copy of the stored row (<see cref="JsonBase.Clone"/>), or null.</summary>
    public static IJson? GetInstance(Type? type, int sid) => Copy(Get(type, sid));

    public static SampleContext? GetSampleContext(Type? type) =>
        type is not null && m_SampleContextDic.TryGetValue(type.Name, out var table) ? table : null;

    /// <summary>The asset's text, unscrambled when <see cref="IsEncodeJson"/> is set.</summary>
    public static string DecodeBytes(byte[] bytes) =>
        Encoding.UTF8.GetString(IsEncodeJson ? TableScrambler.Apply(bytes, SEED) : bytes);

    /// <summary>Puts rows in place as one table of <paramref name="type"/>, each initialised; for tests and tools that need rows without content.</summary>
    internal static SampleContext SetTable(Type type, IEnumerable<IJson> rows)
    {
        var table = new SampleContext();
        table.Combine(rows);
        table.Init();
        table.InitOtherJson();
        m_SampleContextDic[type.Name] = table;
        return table;
    }

    /// <summary>Puts everything back as before the first load; part of <see cref="GameStatics.Reset"/>.</summary>
    internal static void Reset()
    {
        SEED = TableScrambler.ShippedSeed;
        LoadPercent = 0f;
        IsInitOver = false;
        IsEncodeJson = false;
        m_SampleContextDic.Clear();
        ScriptDomain = null;
        SystemTypes = DefaultSystemTypes;
        KeepTablesForReload = false;
        s_TableTexts = null;
    }

    /// <summary>A copy of <paramref name="row"/> made by its clone operation, or null (logged when it fails).</summary>
    internal static IJson? Copy(IJson? row)
    {
        if (row is null) return null;
        try
        {
            if (row is ICloneable cloneable && cloneable.Clone() is IJson copy) return copy;
            LogMgr.LogError($"SampleFactory: a {row.GetType().Name} row cannot be copied");
        }
        catch (Exception e)
        {
            LogMgr.LogError($"SampleFactory: copying {row.GetType().Name} {SampleContext.SafeSid(row)} failed: {e}");
        }
        return null;
    }

    /// <summary>Every asset whose name is a row class becomes a table: its reading starts on a worker.</summary>
    private static List<(string Name, TableJob? Job)> BeginSampleContexts(IReadOnlyDictionary<string, TextAsset> assets, bool plain)
    {
        var jobs = new List<(string, TableJob?)>();
        foreach (var name in assets.Keys)
        {
            var type = FindRowClass(name);
            if (type is not null && typeof(IJson).IsAssignableFrom(type)) jobs.Add((name, GetJson(name, assets, plain)));
        }
        return jobs;
    }

    /// <summary>Adds, in table order from <paramref name="from"/>, the rows of each table whose reading has ended
    /// (<see cref="SampleContext.Combine"/>), logging what its reading found; stops at the first still being read
    /// and answers how many tables have been added in all.</summary>
    private static int EndSampleContexts(List<(string Name, TableJob? Job)> jobs, int from)
    {
        for (; from < jobs.Count; from++)
        {
            var (name, job) = jobs[from];
            if (job is not null && !job.IsDone) break;
            try
            {
                var table = new SampleContext { TableName = name };
                table.Combine(job is null ? null : RowsOf(job));
                m_SampleContextDic[name] = table;
            }
            catch (Exception e)
            {
                LogMgr.LogError($"SampleFactory.InitJson: building the table {name} failed: " + e);
            }
        }
        return from;
    }

    private static void InitAllJson()
    {
        foreach (var table in m_SampleContextDic.Values) table.Init();
        foreach (var table in m_SampleContextDic.Values) table.InitOtherJson();
    }

    /// <summary>Starts reading the table <paramref name="name"/>; null (logged) when there is no asset or no class.</summary>
    private static TableJob? GetJson(string name, IReadOnlyDictionary<string, TextAsset> assets, bool plain)
    {
        if (!assets.TryGetValue(name, out var asset))
        {
            LogMgr.LogError("没有找到对应的json文件，文件名:" + name);
            return null;
        }
        // A script class of the table's name is what the rows are made of, even beside a system class of that name.
        var scriptType = FindScriptType(name);
        var rowType = scriptType ?? SystemRowTypes().GetValueOrDefault(name);
        if (rowType is null) return null;
        if (rowType.IsAbstract || rowType.IsInterface || rowType.IsValueType || rowType.ContainsGenericParameters)
        {
            LogMgr.Log(name + " " + rowType.FullName + " is not a class rows can be made of");
            return null;
        }
        return TableJob.Start(name, rowType, scriptType is not null, asset.Bytes, IsEncodeJson && !plain ? SEED : null);
    }

    /// <summary>The rows a finished reading gave, seen as rows; null (logged) when the table did not parse.</summary>
    private static List<IJson>? RowsOf(TableJob job)
    {
        foreach (var problem in job.Problems) LogMgr.LogError(problem.Text);
        if (job.Rows is not { IsCompletedSuccessfully: true } task)
        {
            var e = job.Rows?.Exception?.InnerException;
            if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
            LogMgr.Log(job.Name + " " + e?.Message);
            return null;
        }
        var domain = ScriptDomain;
        var rows = new List<IJson>(task.Result.Count);
        for (int i = 0; i < task.Result.Count; i++)
        {
            object parsed = task.Result[i];
            IJson? row = parsed as IJson;
            if (row is null && job.IsScriptClass && domain is not null)
            {
                try
                {
                    row = domain.AdaptRow(parsed);
                }
                catch (Exception e)
                {
                    LogMgr.LogError($"{job.Name}: the script domain failed to adapt row {i}: {e.Message}");
                }
            }
            if (row is null) LogMgr.LogError($"{job.Name}: row {i} ({parsed.GetType().FullName}) cannot be seen as a row; it is skipped");
            else rows.Add(row);
        }
        return rows;
    }

    /// <summary>The class a table name stands for: the system's own first, then the script assembly's (seen
    /// through its system-side class).</summary>
    private static Type? FindRowClass(string name)
    {
        if (SystemRowTypes().TryGetValue(name, out var own))
        {
            if (own is not null) return own;
            LogMgr.LogError($"SampleFactory: several classes are named {name}; its table is not loaded");
            return null;
        }
        var script = FindScriptType(name);
        if (script is null) return null;
        try
        {
            return ScriptDomain?.GetSystemType(script) ?? script;
        }
        catch (Exception e)
        {
            LogMgr.LogError($"SampleFactory: the script class {name} could not be looked at: {e.Message}");
            return null;
        }
    }

    private static Type? FindScriptType(string name)
    {
        var domain = ScriptDomain;
        if (domain is null) return null;
        try
        {
            return domain.FindType(name);
        }
        catch (Exception e)
        {
            LogMgr.LogError($"SampleFactory: the script domain failed looking for {name}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Simple name → the system's row class of that name (null marks a name several row classes share); a name
    /// that only classes of other kinds carry maps to one of them, so that its table is skipped as no row class.
    /// </summary>
    private static Dictionary<string, Type?> SystemRowTypes()
    {
        if (s_SystemRowTypes is not null) return s_SystemRowTypes;
        var rows = new Dictionary<string, Type?>(StringComparer.Ordinal);
        var others = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in s_SystemTypes())
        {
            if (type is null || !type.IsClass || type.IsGenericTypeDefinition || type.Name.Contains('<')) continue;
            if (!typeof(IJson).IsAssignableFrom(type)) others.TryAdd(type.Name, type);
            else rows[type.Name] = rows.ContainsKey(type.Name) ? null : type;
        }
        foreach (var (name, type) in others) rows.TryAdd(name, type);
        return s_SystemRowTypes = rows;
    }

    private static IEnumerable<Type> DefaultSystemTypes()
    {
        try
        {
            return typeof(SampleFactory).Assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(static t => t is not null)!;
        }
    }
}
