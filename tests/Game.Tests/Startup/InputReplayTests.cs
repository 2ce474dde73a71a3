/*
 * Plays one level twice through Play, first with the scripted Player and then from the recording
 * of that run, and compares event traces and recordings as text. Player derives its input from the
 * frame number alone, so it needs no state of its own.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using GameFramwork;

namespace Game.Tests.Startup;

/// <summary>A recorded session of the whole game, replayed headless: the same events in the same frames.</summary>
[Collection("GameStatics")]
public sealed class InputReplayTests : IClassFixture<LevelPlayContent>
{
    private readonly LevelPlayContent m_Content;

    public InputReplayTests(LevelPlayContent content) => m_Content = content;

    /// <summary>
    /// Pass a script to generate input, or null to let options.Replay supply it; either way the run
    /// is recorded again.
    /// </summary>
    private (string Trace, string Recording, List<string> Errors) Play(HostOptions options, Action<HeadlessHost, InputState>? script)
    {
        using var run = new StartupRun(m_Content.Startup, m_Content.Packaged, hostOptions: options);
        var trace = new StringWriter();
        var recording = new StringWriter();
        // Recorder and trace are disposed at the end of this block, before the two writers are
        // read for the result.
        using (var recorder = new InputRecorder(recording, options.Seed))
        using (new EventTrace(run.Host.World, trace))
        {
            run.Host.Recorder = recorder;
            if (script is not null) run.Host.InputScript = input => script(run.Host, input);
            var watch = new StartupWatch(run.Host);
            Assert.True(watch.Run(60, playerPresent: false, out string started), started);
            Assert.True(watch.RunLevels(1, 600, 60, out string played), played);
        }
        return (trace.ToString(), recording.ToString(), run.Messages(LogSeverity.Error));
    }

    /// <summary>A player: clicks and drags about the screen, presses keys, leaves the window for a while.</summary>
    private static void Player(HeadlessHost host, InputState input)
    {
        int f = host.FramesRun;
        // Multiplication and remainder come before the addition: at frame 30, x is 200 + 1110 %
        // 900 = 410 and y is 100 + 1590 % 500 = 190.
        var at = new Vector2(200 + f * 37 % 900, 100 + f * 53 % 500);
        // Held in frames 31 to 39 of every 45 while the position keeps jumping, which makes a
        // drag.
        input.SetPointer(at, held: f % 45 is > 30 and < 40);
        input.SetKey(Key.Space, f % 120 == 7);
        input.SetKey(Key.Escape, f == 400);
        // Focus is lost from frame 300 to 330, both included.
        host.Focused = f is < 300 or > 330;
    }

    [Fact]
    public void ARecordedSessionReplaysToTheSameTraceFromTheFirstFrame()
    {
        var options = new HostOptions { Seed = 11, Deterministic = true };
        var (trace, file, errors) = Play(options, Player);
        Assert.Empty(errors);
        var recording = InputRecording.Read(new StringReader(file), out string? error);
        Assert.Null(error);

        // The copied options keep the seed and the deterministic mode; only the source of the
        // input differs.
        var (replayed, again, _) = Play(options with { Replay = recording }, null);

        // Guards against two traces that are equal only because no level was played to its end.
        Assert.Contains("OnLevelEnd", trace);
        Assert.Equal(trace, replayed);
        Assert.Equal(file, again);
    }
}
