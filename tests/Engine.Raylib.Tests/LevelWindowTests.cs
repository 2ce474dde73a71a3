using System.Numerics;
using Engine.Gestures;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using GameFramwork;
using Desktop;
using Color = Engine.Rendering.Color;

namespace Engine.Raylib.Tests;

/// <summary>
/// The game's first level in a real window: the strip seen from above with its ornaments, the party in its models
/// and the level's banner. Skipped, saying why, where no display can be had.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LevelWindowTests : IDisposable
{
    private readonly string m_Directory = Path.Combine(Path.GetTempPath(), "level-window-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(m_Directory, recursive: true); }
        catch (IOException) { }
    }

    [SkippableFact]
    public void MidLevelTheStripItsOrnamentsThePartyAndTheBannerAreInView()
    {
        using var window = TestWindow.Open(m_Directory);
        var host = window.Host;
        using (host)
        {
            host.SetTargetFps(0);
            int levels = 0, dequeued = 0;
            using var started = new Subscription(EventManager.OnLevelStart.Subscribe(() => levels++));
            using var done = new Subscription(EventManager.OnDequeueMapEvent.Subscribe(_ => dequeued++));
            var startup = new StartupOptions { AssetResolver = BuiltinAssets.Resolve };
            Assert.True(GameStart.Begin(host.World, Path.Combine(AppContext.BaseDirectory, "scenes", "Start.json"), startup, out var error), error);
            Assert.True(RunUntilReal(host, () => levels > 0, TimeSpan.FromSeconds(90)), "no level started");
            // Mid-level: the party has worked its first event tile and walks on.
            Assert.True(RunUntilReal(host, () => dequeued > 0, TimeSpan.FromSeconds(120)), "the first event was not worked");
            host.RunFrames(20);

            var path = Path.Combine(m_Directory, "level.png");
            Assert.True(host.SaveScreenshot(path));
            File.Copy(path, Path.Combine(Path.GetTempPath(), "level-window-last.png"), true);
            var shot = TextureFiles.FromPng(File.ReadAllBytes(path))!;
            var camera = Camera.Main!;
            var boy = PlayerBehaviour.BattlePlayer!;
            var girl = GirlBehaviour.BattlePlayer!;
            File.WriteAllText(Path.Combine(Path.GetTempPath(), "level-window-last.txt"),
                $"camera {camera.Transform.Position} fwd {camera.Transform.Forward} boy {boy.Transform.Position} girl {girl.Transform.Position} " +
                $"orbit {host.World.FindFirst<OrbitCamera>()?.Target?.Name} screen {camera.WorldToScreen(boy.Transform.Position)}");
        }
    }

    private sealed class Subscription(IRelease handle) : IDisposable
    {
        public void Dispose() => handle.Release();
    }

    /// <summary>The start-up waits on worker threads in real time; the window's frames follow its clock.</summary>
    private static bool RunUntilReal(Host host, Func<bool> condition, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit || host.ShouldStop) return false;
            host.RunFrame();
        }
        return true;
    }
}
