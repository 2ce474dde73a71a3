using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Raylib.Tests;

/// <summary>
/// A session in the real window: its recording replays headless to the same frames, and the window answers its
/// own keys (fullscreen) and a resize. Skipped, saying why, where no display can be had.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSessionTests : WindowTest
{
    public WindowSessionTests() : base("window-session") { }

    /// <summary>What each frame saw: the held clock, the pointer, keys, the screen and the world's randomness.</summary>
    private sealed class SessionProbe : Component
    {
        public List<string> Lines = new();

        protected override void OnFrame()
        {
            var input = World.Input;
            var clock = World.Clock;
            int draw = input.PointerDown ? World.Random.Range(0, 1000) : -1;
            Lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{clock.FrameCount} {clock.TimeAsDouble:R} {clock.RealTimeSinceStartAsDouble:R} {clock.DeltaTime:R} " +
                $"{input.PointerPosition} {input.PointerHeld} {input.KeyDown(Key.Space)} " +
                $"{World.Rendering.Screen.Width}x{World.Rendering.Screen.Height} {draw}"));
        }
    }

    [SkippableFact]
    public void AWindowSessionReplaysHeadlessToTheSameFrames()
    {
        List<string> recorded;
        var file = new StringWriter();
        // The real clock, not the tests' stepped one.
        using (var window = TestWindow.Open(m_Directory, new HostOptions()))
        {
            var host = window.Host;
            host.SetTargetFps(0);
            var probe = new SceneObject("probe", host.World).AddComponent<SessionProbe>();
            using var recorder = new InputRecorder(file, host.Options.Seed);
            host.Recorder = recorder;
            int frame = 0;
            host.InputScript = input =>
            {
                frame++;
                input.SetPointer(new Vector2(100 + frame * 13, 80 + frame * 5), held: frame % 6 < 3);
                input.SetKey(Key.Space, frame % 10 == 4);
            };
            Assert.Equal(40, host.RunFrames(40));
            recorded = probe.Lines;
        }

        var recording = InputRecording.Read(new StringReader(file.ToString()), out string? error);
        Assert.Null(error);
        using var replay = new HeadlessHost(new HostOptions { Replay = recording });
        var replayed = new SceneObject("probe", replay.World).AddComponent<SessionProbe>();
        replay.RunFrames(1000);

        // A real clock: the frames took their own, uneven times, and the replay took the same ones.
        Assert.True(recorded.Select(l => l.Split(' ')[3]).Distinct().Count() > 5, string.Join("\n", recorded));
        Assert.Equal(recorded, replayed.Lines);

        // In the window again, at another size: the recorded size and times are the frame's, not the window's.
        using var again = TestWindow.Open(m_Directory, new HostOptions { Replay = recording, WindowWidth = 800, WindowHeight = 500 });
        again.Host.SetTargetFps(0);
        var inWindow = new SceneObject("probe", again.Host.World).AddComponent<SessionProbe>();
        again.Host.RunFrames(1000);
        Assert.True(again.Host.ReplayFinished);
        Assert.Equal(recorded, inWindow.Lines);
    }

    [SkippableFact]
    public void AFixedStepWindowRunsGameTimeByFramesNotByTheWallClock()
    {
        using var window = TestWindow.Open(m_Directory, new HostOptions { FixedStep = 0.05 });
        var host = window.Host;
        var probe = new SceneObject("probe", host.World).AddComponent<SessionProbe>();
        host.RunFrames(12);
        var deltas = probe.Lines.Skip(1).Select(l => double.Parse(l.Split(' ')[3], CultureInfo.InvariantCulture)).ToList();
        Assert.All(deltas, d => Assert.Equal(0.05, d, 6));
        Assert.Equal(11 * 0.05, host.World.Clock.TimeAsDouble, 6);
    }

    [SkippableFact]
    public void F11AndAltEnterSwitchFullscreenAndTheScreenFollowsAResize()
    {
        using var window = TestWindow.Open(m_Directory);
        var host = window.Host;
        var press = new HashSet<Key>();
        host.InputScript = input =>
        {
            foreach (var key in Enum.GetValues<Key>()) input.SetKey(key, press.Contains(key));
        };
        host.RunFrames(2);
        Assert.False(host.IsFullscreen);

        press.Add(Key.F11);
        host.RunFrames(2); // held for two frames: one press
        press.Clear();
        host.RunFrames(2);
        Assert.True(host.IsFullscreen);

        press.Add(Key.LeftAlt);
        host.RunFrame();
        press.Add(Key.Enter);
        host.RunFrame();
        press.Clear();
        host.RunFrames(2);
        Assert.False(host.IsFullscreen);

        Raylib_cs.Raylib.SetWindowSize(900, 600);
        host.RunFrames(3);
        Assert.Equal((900, 600), (host.World.Rendering.Screen.Width, host.World.Rendering.Screen.Height));
        // Below the smallest size the UI is laid out for, the window stays at it.
        Raylib_cs.Raylib.SetWindowSize(200, 100);
        host.RunFrames(3);
        Assert.True(host.World.Rendering.Screen.Width >= WindowHost.MinimumWidth, $"width {host.World.Rendering.Screen.Width}");
        Assert.True(host.World.Rendering.Screen.Height >= WindowHost.MinimumHeight, $"height {host.World.Rendering.Screen.Height}");
    }
}
