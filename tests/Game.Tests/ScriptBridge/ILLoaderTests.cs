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
        Host.RunFrames(5);

        Assert.Contains("加载热更代码失败 文件名：HotScriptsDll", Messages(LogSeverity.Error));
        Assert.False(over);
        Assert.Null(HotMgr.appDomain);
        Assert.Null(loader.m_HotScriptsDll);
    }

    [Fact]
    public void LoadedAssemblyRunsItsEntriesInOrderThenRaisesTheEventOnce()
    {
        using var content = new TableContent();
        var folder = Path.Combine(content.ContentDirectory, "hot");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "HotScriptsDll.dll"), ScriptBridgeTest.AssemblyBytes);
        Host.World.Content.ConfigurePackaged(content.Build());
        var loader = new SceneObject("loader").AddComponent<ILLoader>();
        int over = 0;
        List<string>? entries = null;
        loader.OnInitOver += () =>
        {
            over++;
            entries = new List<string>((List<string>)HotMgr.appDomain!.FindType("GameScriptFixture.HotScriptInit")!
                .GetProperty("Calls")!.GetValue(null)!);
        };

        loader.InitIL();
        Host.RunUntil(() => over > 0 || Messages(LogSeverity.Error).Any(), maxFrames: 1_000_000);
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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithSymbolsTheDebuggingServiceListensOnItsPortAndMayBeWaitedFor(bool wait)
    {
        using var content = new TableContent();
        var folder = Path.Combine(content.ContentDirectory, "hot");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "HotScriptsDll.dll"), ScriptBridgeTest.AssemblyBytes);
        Host.World.Content.ConfigurePackaged(content.Build());
        ILLoader.DebuggerWaitMilliseconds = 10;
        var loader = new SceneObject("loader").AddComponent<ILLoader>();
        loader.WaitForDebugger = wait;
        loader.m_HotScriptsDllPdb = new TextAsset("HotScriptsDllPdb", ScriptBridgeTest.SymbolBytes);
        bool over = false;
        loader.OnInitOver += () => over = true;
        // A debugger that keeps trying to connect until the service is up.
        using var stop = new CancellationTokenSource();
        _ = Task.Run(async () =>
        {
            if (!wait) return;
            while (!stop.IsCancellationRequested)
            {
                var client = new System.Net.Sockets.TcpClient();
                try
                {
                    await client.ConnectAsync(System.Net.IPAddress.Loopback, ILLoader.DebuggerPort, stop.Token);
                    await Task.Delay(Timeout.Infinite, stop.Token);
                }
                catch (Exception)
                {
                    client.Dispose();
                    if (!stop.IsCancellationRequested) await Task.Delay(10);
                }
            }
        });
        try
        {
            loader.InitIL();
            Host.RunUntil(() => over || Messages(LogSeverity.Error).Any(), maxFrames: 1_000_000);

            Assert.True(over);
            var service = HotMgr.appDomain!.DebugService!;
            Assert.True(service.IsRunning);
            Assert.Equal(ILLoader.DebuggerPort, service.Port);
            Assert.Equal(System.Net.IPAddress.Loopback, service.EndPoint!.Address);
            Assert.Equal(wait, HotMgr.appDomain.IsDebuggerAttached);
        }
        finally
        {
            ILLoader.DebuggerWaitMilliseconds = 1000;
            stop.Cancel();
        }
    }

    [Fact]
    public void SecondInitDoesNothing()
    {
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
