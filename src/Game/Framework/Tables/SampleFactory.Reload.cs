using System.Text;
using Engine.Content;

namespace GameFramwork;

// Reloading the tables while the game runs, for development: the tables are built again from the texts of the
// start-up load with the changed ones put in their place, exactly as a fresh load would build them.
public static partial class SampleFactory
{
    // The plain texts of the last load, by table name; kept only when a reload may follow.
    private static Dictionary<string, byte[]>? s_TableTexts;

    /// <summary>Keep the table texts of the start-up load so that <see cref="ReloadTables"/> can build the tables
    /// again; set before <see cref="InitJson"/> by a development start. Off in a normal start: the texts are let go.</summary>
    public static bool KeepTablesForReload { get; set; }

    /// <summary>
    /// Builds every table again from the kept texts with <paramref name="changed"/> (table name → plain UTF-8 JSON)
    /// in their place, then tells the managers as at start: <see cref="GeneralManager.UnInitialize"/>,
    /// <see cref="GeneralManager.Initialize"/> and <see cref="FramworkEventManager.InitJsonOver"/>. Runs on the main
    /// thread and waits for its readers: a development step, run at a frame boundary. False, logged, before the
    /// tables were loaded or when no texts were kept.
    /// </summary>
    public static bool ReloadTables(IReadOnlyDictionary<string, byte[]>? changed = null)
    {
        if (!RebuildTables(changed)) return false;
        GeneralManager.UnInitialize();
        GeneralManager.Initialize();
        FramworkEventManager.InitJsonOver.BroadCastEvent();
        return true;
    }

    /// <summary>As <see cref="ReloadTables"/>, without telling the managers (the script reload tells them once, after
    /// it has made the new scripts' managers).</summary>
    internal static bool RebuildTables(IReadOnlyDictionary<string, byte[]>? changed)
    {
        if (!IsInitOver || s_TableTexts is null)
        {
            LogMgr.LogError("SampleFactory.ReloadTables: the tables were not loaded for reloading (a development start keeps them); nothing is reloaded");
            return false;
        }
        var texts = new Dictionary<string, byte[]>(s_TableTexts, StringComparer.Ordinal);
        if (changed is not null)
            foreach (var (name, bytes) in changed) texts[name] = bytes;
        var assets = new Dictionary<string, TextAsset>(StringComparer.Ordinal);
        foreach (var (name, bytes) in texts) assets[name] = new TextAsset(name, bytes);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        List<(string Name, TableJob? Job)> jobs;
        try
        {
            jobs = BeginSampleContexts(assets, plain: true);
        }
        catch (Exception e)
        {
            LogMgr.LogError("SampleFactory.ReloadTables: reading the tables failed; the loaded ones stay: " + e);
            return false;
        }
        // A fault is logged with the table's name when its rows are taken.
        foreach (var (_, job) in jobs) job?.Wait();
        m_SampleContextDic.Clear();
        EndSampleContexts(jobs, 0);
        try
        {
            InitAllJson();
        }
        catch (Exception e)
        {
            LogMgr.LogError("SampleFactory.ReloadTables: building the tables failed: " + e);
        }
        s_TableTexts = texts;
        Engine.Diagnostics.Log.Info($"SampleFactory: {jobs.Count} tables reloaded in {clock.ElapsedMilliseconds} ms");
        return true;
    }

    private static void KeepTexts(Dictionary<string, TextAsset> assets)
    {
        var texts = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        // Kept plain: the changed files a reload puts in their place are the plain source texts.
        foreach (var (name, asset) in assets) texts[name] = Encoding.UTF8.GetBytes(DecodeBytes(asset.Bytes));
        s_TableTexts = texts;
    }
}
