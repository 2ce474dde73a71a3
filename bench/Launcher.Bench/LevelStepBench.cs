using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using GameFramwork;

namespace Launcher.Bench;

/// <summary>
/// One headless frame of the real game, as the launcher composes it (scripts, tables, pools and levels from the
/// launcher's packaged content, seed 7), once the third level has started: the party walks, works its events and
/// goes on to the next levels while the benchmark runs, so the figure is a level's frame over its whole course.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelStepBench
{
    private Host m_Host = null!;
    private string m_Persistent = "";

    [GlobalSetup]
    public void Setup()
    {
        string launcher = LauncherBuild.Directory;
        m_Persistent = Path.Combine(Path.GetTempPath(), "adventure-levelstep-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions
        {
            PersistentDirectory = m_Persistent,
            PackagedDirectory = Path.Combine(launcher, "Packaged"),
            Seed = 7,
        };
        m_Host = GameHost.Compose<Host>(() => new HeadlessHost(options));
        var startup = new StartupOptions { AssetResolver = Desktop.BuiltinAssets.Resolve };
        if (!GameStart.Begin(m_Host.World, Path.Combine(launcher, GameStart.DefaultScenePath), startup, out string? error))
            throw new InvalidOperationException("the game cannot start: " + error);
        var watch = new StartupWatch(m_Host);
        if (!watch.Run(60, playerPresent: false, out string outcome)) throw new InvalidOperationException(outcome);
        int started = 0;
        var handle = EventManager.OnLevelStart.Subscribe(() => started++);
        while (started < 3) m_Host.RunFrame();
        handle.Release();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        if (Directory.Exists(m_Persistent)) Directory.Delete(m_Persistent, recursive: true);
    }

    [Benchmark]
    public void LevelStep() => m_Host.RunFrame();
}
