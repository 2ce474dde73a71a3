using Engine.Content;
using Engine.Core;
using EngineLog = Engine.Diagnostics.Log;

namespace GameFramwork;

/// <summary>
/// Component of the first scene that loads the script assembly "HotScriptsDll", has <see cref="HotMgr"/> prepare
/// the domain, runs the assembly's entry <c>HotScriptInit.Init</c> and then raises <see cref="OnInitOver"/>, which
/// the start-up sequence waits for. What stops it is also told to the world's <see cref="StartupProgress"/>.
/// Main thread only; the asset loads complete in later frames.
/// </summary>
public class ILLoader : Component
{
    public const string HotScriptsAddress = "HotScriptsDll";

    /// <summary>The symbols packed beside the assembly, loaded when <see cref="DebugScripts"/> asks for them.</summary>
    public const string HotScriptsSymbolsAddress = "HotScriptsDllPdb";

    public const int DefaultDebuggerPort = 56000;

    /// <summary>With symbols: block (one check a second) until a script debugger has attached.</summary>
    public bool WaitForDebugger;

    /// <summary>
    /// Loads the symbols from the content when none are set in the scene, so that the debugging service starts; the
    /// shipped start-up sets it when the host asks for script debugging.
    /// </summary>
    public bool DebugScripts;

    /// <summary>Where the debugging service listens on 127.0.0.1 (0 picks a free port).</summary>
    public int DebuggerPort = DefaultDebuggerPort;

    /// <summary>The script assembly, kept once its load succeeded.</summary>
    public TextAsset? m_HotScriptsDll;

    /// <summary>Its debug symbols, set in the scene or loaded for <see cref="DebugScripts"/>; with them the
    /// debugging service is started.</summary>
    public TextAsset? m_HotScriptsDllPdb;

    /// <summary>Raised once the domain is prepared and <c>HotScriptInit.Init</c> has returned.</summary>
    public event Action? OnInitOver;

    /// <summary>How long one debugger check sleeps; tests shorten it.</summary>
    internal int DebuggerWaitMilliseconds = 1000;

    /// <summary>How the debugger wait sleeps on the main thread; tests count the sleeps.</summary>
    internal Action<int> SleepWhileWaiting = Thread.Sleep;

    private StartupProgress Progress => StartupProgress.Of(World);

    /// <summary>Starts loading the script assembly; does nothing once a domain exists.</summary>
    public void InitIL()
    {
        if (HotMgr.appDomain is not null) return;
        if (DebugScripts && m_HotScriptsDllPdb is null)
        {
            var symbols = World.Content.LoadAsset<TextAsset>(HotScriptsSymbolsAddress);
            symbols.Completed += done =>
            {
                if (done.Status == ContentStatus.Succeeded && done.Result is not null) m_HotScriptsDllPdb = done.Result;
                else LogMgr.LogWarning($"ILLoader: the script symbols \"{HotScriptsSymbolsAddress}\" could not be loaded ({done.Error}); the scripts run without the debugging service");
                LoadAssembly();
            };
            return;
        }
        LoadAssembly();
    }

    private void LoadAssembly()
    {
        if (IsDestroyed || HotMgr.appDomain is not null) return;
        var handle = World.Content.LoadAsset<TextAsset>(HotScriptsAddress);
        handle.Completed += OnHotScriptsLoaded;
    }

    private void OnHotScriptsLoaded(ContentHandle<TextAsset> handle)
    {
        if (handle.Status != ContentStatus.Succeeded || handle.Result is null)
        {
            LogMgr.LogError("加载热更代码失败 文件名：" + HotScriptsAddress);
            Progress.Fail($"the script assembly \"{HotScriptsAddress}\" could not be loaded: {handle.Error ?? "no reason given"}");
            return;
        }
        m_HotScriptsDll = handle.Result;
        byte[]? symbols = m_HotScriptsDllPdb?.Bytes;
        try
        {
            if (!HotMgr.Init(m_HotScriptsDll.Bytes, symbols))
            {
                Progress.Fail($"the script assembly \"{HotScriptsAddress}\" is damaged; see the log");
                return;
            }

            var domain = HotMgr.appDomain!;
            if (symbols is not null && domain.StartDebugService(DebuggerPort) && WaitForDebugger) WaitForAttach(domain);
            EngineLog.Info("load hot script complete");
            var entry = ILRegister.FindEntryType(domain);
            if (entry is null)
            {
                LogMgr.LogError("热更代码没有入口类 HotScriptInit");
                Progress.Fail("the script assembly has no entry class HotScriptInit");
                return;
            }
            domain.InvokeStatic(entry.FullName!, "Init");
        }
        catch (Exception e)
        {
            // Not caught here: it ends this completion as it would without the report.
            Progress.Fail($"the scripts' start-up failed: {e.GetType().Name}: {e.Message}");
            throw;
        }
        OnInitOver?.Invoke();
    }

    /// <summary>
    /// Asks, then sleeps, until the answer was yes: a debugger that has just attached gets one more sleep to set
    /// its breakpoints before the scripts' entry runs.
    /// </summary>
    private void WaitForAttach(Engine.Scripting.ScriptDomain domain)
    {
        bool attached;
        do
        {
            attached = domain.IsDebuggerAttached;
            SleepWhileWaiting(DebuggerWaitMilliseconds);
        } while (!attached);
    }
}
