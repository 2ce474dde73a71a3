using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Publisher;
using GameFramwork;

namespace Game.Tests.Startup;

/// <summary>
/// One start of the game as the launcher does it: a fresh headless host over a persistent directory and a packaged
/// area, the stand-in publisher services answering at once, the first scene read from its file. Records the
/// start-up's events in the order they came and every progress value the updater passed on.
/// </summary>
internal sealed class StartupRun : IDisposable
{
    public StartupRun(StartupContent content, string packaged, PublisherSettings? publisher = null, bool waitForServer = false,
        StartupOptions? options = null, HostOptions? hostOptions = null)
    {
        m_WaitForServer = waitForServer;
        Host = GameHost.Headless((hostOptions ?? new HostOptions()) with { PersistentDirectory = content.FreshPersistent(), PackagedDirectory = packaged });
        // The services and the loading workers log from their own threads.
        Host.World.Log.AddSink(entry =>
        {
            lock (m_Logged) m_Logged.Add(entry);
        });
        Host.World.Content.BuiltInDirectory = content.BuiltIn;
        Services = new PublisherServices(Host.World, publisher ?? new PublisherSettings { CallbackDelayMilliseconds = 0 });
        PublisherServices.Use(Host.World, Services);

        FramworkEventManager.OnSDKInitOver.AddEventHandler(() => Events.Add("OnSDKInitOver"));
        FramworkEventManager.InitJsonOver.AddEventHandler(() => Events.Add("InitJsonOver"));
        FramworkEventManager.InitResPoolOver.AddEventHandler(() => Events.Add("InitResPoolOver"));
        FramworkEventManager.OnGameStart.AddEventHandler(() => Events.Add("OnGameStart"));
        Host.FrameEnded += HookStartCanvas;
        Startup = StartupProgress.Of(Host.World);
        Startup.Changed += stage => Stages.Add(stage);

        Assert.True(GameStart.Begin(Host.World, content.FirstScene, options ?? new StartupOptions(), out var error), error);
    }

    public StartupProgress Startup { get; }

    /// <summary>Every stage the start-up entered, in order.</summary>
    public List<StartupStage> Stages { get; } = new();

    private readonly bool m_WaitForServer;

    public HeadlessHost Host { get; }

    public PublisherServices Services { get; }

    private readonly List<LogEntry> m_Logged = new();

    public List<string> Events { get; } = new();

    public List<float> Progress { get; } = new();

    /// <summary>The scaled frame time of each frame in which a progress value was passed on, beside it.</summary>
    public List<float> ProgressFrameTimes { get; } = new();

    public ResUpdate? Updater { get; private set; }

    /// <summary>What was logged at <paramref name="severity"/> so far (a copy).</summary>
    public List<string> Messages(LogSeverity severity)
    {
        lock (m_Logged) return m_Logged.Where(e => e.Severity == severity).Select(e => e.Message).ToList();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; the update's benchmark, the content loads and the
    /// services answer on workers meanwhile.</summary>
    public StartupRun RunUntil(Func<StartupRun, bool> done, double seconds = 30)
    {
        var limit = Stopwatch.StartNew();
        while (!done(this))
        {
            if (limit.Elapsed.TotalSeconds >= seconds)
                Assert.Fail($"the start-up did not get there; events: {string.Join(", ", Events)}; errors: {string.Join(" | ", Messages(LogSeverity.Error))}");
            Host.RunFrame();
        }
        return this;
    }

    public StartupRun RunUntilGameStart() => RunUntil(r => r.Events.Contains("OnGameStart"));

    /// <summary>Runs until the start-up is over (started or failed).</summary>
    public StartupRun RunUntilOver() => RunUntil(r => r.Startup.IsOver);

    /// <summary>Where the launcher hooks in too: the canvas's updater exists from the end of the frame that made it.</summary>
    private void HookStartCanvas()
    {
        var updater = GameInit.Ins?.GetComponentInChildren<ResUpdate>(includeInactive: true);
        if (updater is null) return;
        Host.FrameEnded -= HookStartCanvas;
        Updater = updater;
        updater.WaitForSetServerURL = m_WaitForServer;
        updater.UpdatePersent += value =>
        {
            Progress.Add(value);
            ProgressFrameTimes.Add(Host.World.Clock.DeltaTime);
        };
        updater.OnResUpdateOver += () => Events.Add("OnResUpdateOver");
        GameInit.Ins!.ILLoader!.OnInitOver += () => Events.Add("OnInitOver");
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
