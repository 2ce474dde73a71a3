/*
 * Drives ILLoader from InitIL to its OnInitOver event: a missing assembly, a normal load, loading
 * with debugging symbols, and a second call. A test packs the fixture assembly as content,
 * attaches its handler before calling InitIL, then runs host frames until the event or an error
 * shows up, because loading finishes in a later frame. The outcome is read from the static
 * HotMgr.appDomain and the log, which is why the class shares the GameStatics collection.
 */
using Engine.Content;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Scripting;
using Game.Tests.Framework;
using Game.Tests.Framework.Tables;
using GameFramwork;

namespace Game.Tests.ScriptBridge;

[Collection("GameStatics")]
public sealed class ILLoaderTests : HostedTest
{
    [Fact]
    public void MissingAssemblyIsLoggedAndStopsWithoutTheEvent()
    {
        var loader = new SceneObject("loader").AddComponent<ILLoader>();
        bool over = false;
        loader.OnInitOver += () => over = true;

        loader.InitIL();
        // The load fails on a loading worker; its completion comes in a later frame.
        Host.RunUntil(() => Messages(LogSeverity.Error).Any(), maxFrames: 1_000_000);
        // Extra frames give a wrongly raised event time to arrive before its absence is asserted.
        Host.RunFrames(5);

        Assert.Contains("加载热更代码失败 文件名：HotScriptsDll", Messages(LogSeverity.Error));
        Assert.False(over);
        // The domain is not created until the assembly's bytes are there, so a failed load leaves
        // a later InitIL free to start afresh.
        Assert.Null(HotMgr.appDomain);
        Assert.Null(loader.m_HotScriptsDll);
    }

    [Fact]
    public void LoadedAssemblyRunsItsEntriesInOrderThenRaisesTheEventOnce()
    {
        using var content = new TableContent();
        var folder = Path.Combine(content.ContentDirectory, "hot");
        Directory.CreateDirectory(folder);
        // The loader asks for the asset by the file name without its extension, as its failure
        // message shows.
        File.WriteAllBytes(Path.Combine(folder, "HotScriptsDll.dll"), ScriptBridgeTest.AssemblyBytes);
        Host.World.Content.ConfigurePackaged(content.Build());
        var loader = new SceneObject("loader").AddComponent<ILLoader>();
        int over = 0;
        List<string>? entries = null;
        loader.OnInitOver += () =>
        {
            over++;
            // Copied inside the handler, so the list holds just the entries that had run when the
            // event was raised; reading it afterwards could not tell an entry that ran too late.
            // Reflection is needed because the type lives in the script assembly.
            entries = new List<string>((List<string>)HotMgr.appDomain!.FindType("GameScriptFixture.HotScriptInit")!
                .GetProperty("Calls")!.GetValue(null)!);
        };

        loader.InitIL();
        Host.RunUntil(() => over > 0 || Messages(LogSeverity.Error).Any(), maxFrames: 1_000_000);
        // Called again after a finished load: the five frames that follow would let a second event
        // raise the count to 2.
        loader.InitIL();
        Host.RunFrames(5);

        Assert.Equal(1, over);
        Assert.Equal(new[] { "RegistDelegate", "Init" }, entries);
        Assert.Contains("load hot script complete", Messages(LogSeverity.Normal));
        Assert.NotNull(loader.m_HotScriptsDll);
        // Without symbols no debugging service is started.
        Assert.Null(HotMgr.appDomain!.DebugService);
        Assert.Empty(Messages(LogSeverity.Error));
    }

    /// <summary>A loader over content that holds the test script assembly (and, when asked, its symbols).</summary>
    private ILLoader LoaderOverScripts(TableContent content, bool packSymbols = false)
    {
        // The packaged content is configured before the loader exists, and the caller keeps
        // ownership of the content, so it must stay undisposed until loading is over.
        var folder = Path.Combine(content.ContentDirectory, "hot");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "HotScriptsDll.dll"), ScriptBridgeTest.AssemblyBytes);
        if (packSymbols) File.WriteAllBytes(Path.Combine(folder, "HotScriptsDllPdb.pdb"), ScriptBridgeTest.SymbolBytes);
        Host.World.Content.ConfigurePackaged(content.Build());
        return new SceneObject("loader").AddComponent<ILLoader>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithSymbolsTheDebuggingServiceListensAndTheWaitSleepsOnceMoreAfterTheDebuggerCame(bool wait)
    {
        using var content = new TableContent();
        var loader = LoaderOverScripts(content);
        // Port 0 lets the operating system pick a free port, so runs side by side do not collide;
        // the real number is read from DebugService.Port.
        loader.DebuggerPort = 0;
        loader.WaitForDebugger = wait;
        // Handing the symbols over directly turns debugging on without DebugScripts and without
        // packing a symbol file.
        loader.m_HotScriptsDllPdb = new TextAsset("HotScriptsDllPdb", ScriptBridgeTest.SymbolBytes);
        // Each sleep notes whether a debugger was there when it began; the first one brings the debugger.
        var sleeps = new List<bool>();
        System.Net.Sockets.TcpClient? debugger = null;
        // Replaces the loader's real pause, so the wait takes no fixed time and each round can be
        // recorded.
        loader.SleepWhileWaiting = _ =>
        {
            var domain = HotMgr.appDomain!;
            // Noted before connecting, so the first round records false; the second records true
            // and returns early, giving { false, true }.
            sleeps.Add(domain.IsDebuggerAttached);
            if (debugger is not null) return;
            debugger = new System.Net.Sockets.TcpClient();
            debugger.Connect(System.Net.IPAddress.Loopback, domain.DebugService!.Port);
            // Blocks until the service sends its first byte, so the connection has been taken up
            // before the loader asks again. Without it the next round could still see no debugger
            // and add another false.
            debugger.GetStream().ReadByte();
        };
        // Minus one means the event has not come yet; 0 is a real result when the loader does not
        // wait.
        int sleepsBeforeInit = -1;
        loader.OnInitOver += () => sleepsBeforeInit = sleeps.Count;
        try
        {
            loader.InitIL();
            Host.RunUntil(() => sleepsBeforeInit >= 0 || Messages(LogSeverity.Error).Any(), maxFrames: 1_000_000);

            var service = HotMgr.appDomain!.DebugService!;
            Assert.True(service.IsRunning);
            Assert.Equal(System.Net.IPAddress.Loopback, service.EndPoint!.Address);
            // Not waiting: no sleep at all. Waiting: asked (no), slept; asked (yes), slept once more; then the entry.
            Assert.Equal(wait ? new[] { false, true } : Array.Empty<bool>(), sleeps);
            // Equal counts show that every sleep came before the event and none after it.
            Assert.Equal(sleeps.Count, sleepsBeforeInit);
        }
        finally
        {
            // Still null when no sleep ran, and released even if an assertion fails.
            debugger?.Dispose();
        }
    }

    [Fact]
    public void AskedToDebugTheLoaderTakesTheSymbolsFromTheContent()
    {
        using var content = new TableContent();
        var loader = LoaderOverScripts(content, packSymbols: true);
        // Here the symbols field is left empty, so the loader has to fetch HotScriptsDllPdb from
        // the content itself; the assertion on that field below proves it did.
        loader.DebugScripts = true;
        loader.DebuggerPort = 0;
        bool over = false;
        loader.OnInitOver += () => over = true;

        loader.InitIL();
        Host.RunUntil(() => over || Messages(LogSeverity.Error).Any(), maxFrames: 1_000_000);

        Assert.True(over);
        Assert.NotNull(loader.m_HotScriptsDllPdb);
        Assert.True(HotMgr.appDomain!.DebugService!.IsRunning);
    }

    /// <summary>The shipped port, which another process (or another test run) may hold for a while.</summary>
    [SkippableFact]
    public void UnlessToldOtherwiseTheServiceListensOnTheShippedPort()
    {
        // Skipping reports the test as not run, so a port held elsewhere does not count as a
        // failure.
        Skip.IfNot(WaitForFreePort(ILLoader.DefaultDebuggerPort, TimeSpan.FromSeconds(10)),
            $"another process holds port {ILLoader.DefaultDebuggerPort}; the shipped port cannot be tried here");
        using var content = new TableContent();
        var loader = LoaderOverScripts(content);
        loader.m_HotScriptsDllPdb = new TextAsset("HotScriptsDllPdb", ScriptBridgeTest.SymbolBytes);
        bool over = false;
        loader.OnInitOver += () => over = true;

        loader.InitIL();
        Host.RunUntil(() => over || Messages(LogSeverity.Error).Any(), maxFrames: 1_000_000);

        // Taken between the probe and the start by someone else: the service says so in the log.
        Skip.If(Messages(LogSeverity.Error).Any(m => m.Contains("cannot listen")), "the port was taken meanwhile");
        Assert.True(over);
        Assert.Equal(ILLoader.DefaultDebuggerPort, HotMgr.appDomain!.DebugService!.Port);
    }

    /// <summary>
    /// Tests the port by binding a loopback listener and releasing it at once. The port is tried at
    /// least once, even with a zero limit, then again about every 100 ms until the limit has
    /// passed. True means only that the port was free at that moment: nothing holds it afterwards,
    /// so the caller must still handle losing it.
    /// </summary>
    private static bool WaitForFreePort(int port, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
            try
            {
                probe.Start();
                probe.Stop();
                return true;
            }
            catch (System.Net.Sockets.SocketException)
            {
                if (clock.Elapsed > limit) return false;
                // Waiting for another process to let go of the port, not for this test's own work.
                Thread.Sleep(100);
            }
        }
    }

    [Fact]
    public void SecondInitDoesNothing()
    {
        // A domain already in place is what marks scripts as initialised. No assembly is packed,
        // so a load started by mistake would log an error, as in the missing-assembly test.
        using var existing = new ScriptDomain("Earlier", collectible: true);
        HotMgr.appDomain = existing;
        var loader = new SceneObject("loader").AddComponent<ILLoader>();
        bool over = false;
        loader.OnInitOver += () => over = true;

        loader.InitIL();
        Host.RunFrames(5);

        // No load was started: no failure for the missing asset, no event, the same domain.
        Assert.Empty(Messages(LogSeverity.Error));
        Assert.False(over);
        Assert.Same(existing, HotMgr.appDomain);
    }
}
