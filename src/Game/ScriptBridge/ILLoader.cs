using Engine.Content;
using Engine.Core;
using EngineLog = Engine.Diagnostics.Log;

namespace GameFramwork;

/// <summary>
/// Component of the first scene that loads the script assembly "HotScriptsDll", has <see cref="HotMgr"/> prepare
/// the domain, runs the assembly's entry <c>HotScriptInit.Init</c> and then raises <see cref="OnInitOver"/>, which
/// the start-up sequence waits for. Main thread only; the asset load completes in a later frame.
/// </summary>
public class ILLoader : Component
{
    public const string HotScriptsAddress = "HotScriptsDll";
    public const int DebuggerPort = 56000;

    /// <summary>With symbols: block (one check a second) until a script debugger has attached.</summary>
    public bool WaitForDebugger;

    /// <summary>The script assembly, kept once its load succeeded.</summary>
    public TextAsset? m_HotScriptsDll;

    /// <summary>Its debug symbols, set in the scene; with them the debugging service is started.</summary>
    public TextAsset? m_HotScriptsDllPdb;

    /// <summary>Raised once the domain is prepared and <c>HotScriptInit.Init</c> has returned.</summary>
    public event Action? OnInitOver;

    internal const int DefaultDebuggerWaitMilliseconds = 1000;

    /// <summary>How long one debugger check sleeps; tests shorten it (back to the default with <see cref="GameStatics.Reset"/>).</summary>
    internal static int DebuggerWaitMilliseconds { get; set; } = DefaultDebuggerWaitMilliseconds;

    /// <summary>Starts loading the script assembly; does nothing once a domain exists.</summary>
    public void InitIL()
    {
        if (HotMgr.appDomain is not null) return;
        var handle = World.Content.LoadAsset<TextAsset>(HotScriptsAddress);
        handle.Completed += OnHotScriptsLoaded;
    }

    private void OnHotScriptsLoaded(ContentHandle<TextAsset> handle)
    {
        if (handle.Status != ContentStatus.Succeeded || handle.Result is null)
        {
            LogMgr.LogError("加载热更代码失败 文件名：" + HotScriptsAddress);
            return;
        }
        m_HotScriptsDll = handle.Result;
        byte[]? symbols = m_HotScriptsDllPdb?.Bytes;
        if (!HotMgr.Init(m_HotScriptsDll.Bytes, symbols)) return;

        var domain = HotMgr.appDomain!;
        if (symbols is not null && domain.StartDebugService(DebuggerPort) && WaitForDebugger)
        {
            while (!domain.IsDebuggerAttached) Thread.Sleep(DebuggerWaitMilliseconds);
        }
        EngineLog.Info("load hot script complete");
        var entry = ILRegister.FindEntryType(domain);
        if (entry is null)
        {
            LogMgr.LogError("热更代码没有入口类 HotScriptInit");
            return;
        }
        domain.InvokeStatic(entry.FullName!, "Init");
        OnInitOver?.Invoke();
    }
}
