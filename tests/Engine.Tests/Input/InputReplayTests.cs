/*
 * Records the input of a headless session as text, reads it back and replays it into a fresh host,
 * which must see the same frames. Run builds one such session: a probe writes a line for each
 * frame, a recorder writes the input, and the two texts are returned for comparison. A live run
 * gets its input from a script, a replay from HostOptions.Replay with no script. The remaining
 * tests give the reader damaged text or a missing file and check the message it returns with null.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>A session's input written frame by frame and fed back: the replayed world lives the same frames.</summary>
public sealed class InputReplayTests
{
    /// <summary>Writes what each frame saw and what the world's randomness made of it.</summary>
    private sealed class FrameInputProbe : Component
    {
        public List<string> Lines = new();

        protected override void OnFrame()
        {
            var input = World.Input;
            var clock = World.Clock;
            // A random number is drawn only on a press, so a press lost or added in the replay
            // also shifts the later draws. -1 marks a frame without a draw.
            int draw = input.PointerDown || input.KeyDown(Key.Space) ? World.Random.Range(0, 1000) : -1;
            // The R format writes doubles so that they read back to the same value; equal lines
            // therefore mean equal times, not merely close ones.
            Lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{clock.FrameCount} {clock.TimeAsDouble:R} {clock.RealTimeSinceStartAsDouble:R} {input.PointerPosition} {input.PointerHeld} " +
                $"{input.PointerDelta} {input.SecondaryDown} {input.Wheel} {input.KeyHeld(Key.W)} {input.KeyDown(Key.Space)} " +
                $"{World.Rendering.Screen.Width}x{World.Rendering.Screen.Height} {draw}"));
        }

        protected override void OnFocus(bool hasFocus) => Lines.Add("focus " + hasFocus);
    }

    /// <summary>A session with a drag, clicks, keys, the wheel, a resize, a lost focus and uneven frame times.</summary>
    private static void Session(HeadlessHost host, InputState input)
    {
        // Input depends on the frame count alone, so the session is the same each time it is run.
        int f = host.FramesRun;
        // From 4 to 11 the pointer is dragged, starting at 129,286 for f = 4. Outside that it
        // jumps to the centre and is pressed for one frame when f is a multiple of 9.
        if (f is > 3 and < 12) input.SetPointer(new Vector2(100 + f * 7.25f, 300 - f * 3.5f), held: true);
        else input.SetPointer(new Vector2(640, 360), held: f % 9 == 0);
        input.SetButtons(secondary: f == 14, middle: false);
        if (f == 6) input.AddWheel(-1.5f);
        input.SetKey(Key.W, f is > 8 and < 20);
        input.SetKey(Key.Space, f % 5 == 0);
        if (f == 10) host.World.Rendering.Screen.SetSize(1024, 600);
        // Focus is away for f from 15 to 18, which overlaps the W key (9 to 19) and a click at 18,
        // so input during a lost focus is recorded too.
        host.Focused = f is < 15 or > 18;
        // A slow frame now and then, as a window has (the step is taken before the next frame).
        host.Step = f % 7 == 0 ? 0.071 : 0.0001 * f;
    }

    /// <summary>
    /// The recorder is attached in replays as well, which lets a test compare the recording of a
    /// replay with the file it came from.
    /// </summary>
    private static (List<string> Lines, string Recording) Run(HostOptions options, Action<HeadlessHost, InputState>? script, int frames)
    {
        using var host = new HeadlessHost(options);
        var probe = new SceneObject("probe", host.World).AddComponent<FrameInputProbe>();
        var text = new StringWriter();
        using var recorder = new InputRecorder(text, options.Seed);
        host.Recorder = recorder;
        if (script is not null) host.InputScript = input => script(host, input);
        host.RunFrames(frames);
        // The text is taken before the using declarations dispose the recorder, so it must have
        // written its frames by then without waiting for Dispose.
        return (probe.Lines, text.ToString());
    }

    [Fact]
    public void AReplayLivesTheRecordedFramesAndRecordsTheSameFile()
    {
        var (recorded, file) = Run(new HostOptions { Seed = 41 }, Session, 30);
        var recording = InputRecording.Read(new StringReader(file), out string? error);
        Assert.Null(error);
        Assert.Equal(41, recording!.Seed);
        Assert.Equal(30, recording.Frames.Count);

        // The seed is passed again because the probe's random draws depend on it as well as on the
        // input.
        var (replayed, again) = Run(new HostOptions { Seed = 41, Replay = recording }, null, 100);

        Assert.Contains("focus False", recorded);
        Assert.Contains(recorded, l => l.Contains("1024x600", StringComparison.Ordinal));
        Assert.Equal(recorded, replayed); // ended after the recording's 30 frames, not the 100 asked for
        // Recording a replay gives back the same text, so nothing is lost or rounded on the way
        // through the file.
        Assert.Equal(file, again);
    }

    [Fact]
    public void AWindowsHeldClockReadingsReplayToTheSameBits()
    {
        // Readings as a real clock gives them: no two deltas alike, none a round number.
        var frames = Enumerable.Range(0, 40).Select(i => new InputFrame
        {
            Time = i == 0 ? 0.4137 : 0.4137 + i * 0.0166667 + Math.Sin(i) * 0.004,
            Width = 1280,
            Height = 720,
            Pointer = new Vector2(i, i),
            PointerHeld = i % 4 == 0,
        }).ToList();
        var recording = new InputRecording(3, frames);
        var first = Run(new HostOptions { Seed = 3, Replay = recording }, null, 40);
        var second = Run(new HostOptions { Seed = 3, Replay = recording }, null, 40);

        Assert.Equal(first.Lines, second.Lines);
        Assert.Equal(first.Recording, second.Recording);
        // The last reading must appear digit for digit in the probe's line; a clock that summed up
        // rounded deltas could drift from it.
        Assert.Contains(frames[39].Time.ToString("R", CultureInfo.InvariantCulture), first.Lines[^1]);
    }

    [Theory]
    [InlineData("", "line 1: it is empty")]
    [InlineData("trace 1\nseed 1\n", "line 1: it does not begin with \"adventure-input 1\"")]
    [InlineData("adventure-input 7\nseed 1\n", "line 1: its version 7 is not 1")]
    [InlineData("adventure-input 1\nf 1 0 1280 720 0 0 - 0 1 -\n", "line 2: the seed line")]
    [InlineData("adventure-input 1\nseed 1\n", "holds no frames")]
    [InlineData("adventure-input 1\nseed 1\nf 1 0 1280 720 0 0 - 0 1 -\nf 3 0.1 1280 720 0 0 - 0 1 -\n", "line 4: frame 2 was expected, not \"3\"")]
    [InlineData("adventure-input 1\nseed 1\nf 1 0.5 1280 720 0 0 - 0 1 -\nf 2 0.1 1280 720 0 0 - 0 1 -\n", "line 4: the time 0.1 goes back")]
    [InlineData("adventure-input 1\nseed 1\nf 1 NaN 1280 720 0 0 - 0 1 -\n", "line 3: the time \"NaN\" is not")]
    [InlineData("adventure-input 1\nseed 1\nf 1 0 0 720 0 0 - 0 1 -\n", "line 3: the size \"0 720\"")]
    [InlineData("adventure-input 1\nseed 1\nf 1 0 1280 720 1e40 0 - 0 1 -\n", "line 3: the pointer")]
    [InlineData("adventure-input 1\nseed 1\nf 1 0 1280 720 0 0 PX 0 1 -\n", "line 3: the buttons \"PX\"")]
    [InlineData("adventure-input 1\nseed 1\nf 1 0 1280 720 0 0 - 0 2 -\n", "line 3: the focus \"2\"")]
    [InlineData("adventure-input 1\nseed 1\nf 1 0 1280 720 0 0 - 0 1 W+7\n", "line 3: \"7\" is not a key")]
    [InlineData("adventure-input 1\nseed 1\nf 1 0 1280 720 0 0 - 0 1 W+Jump\n", "line 3: \"Jump\" is not a key")]
    [InlineData("adventure-input 1\nseed 1\nf 1 0 1280 720 0 0 - 0 1 -\nf 2 0.0\n", "line 4: a frame line has 11 fields")]
    public void ADamagedRecordingIsRefusedSayingWhereAndWhy(string text, string message)
    {
        // Bad text gives null and a message, not an exception. The expected text is only a
        // fragment of the message.
        Assert.Null(InputRecording.Read(new StringReader(text), out string? error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void AMissingFileIsNamedInTheMessage()
    {
        // The new Guid makes a name that no file in the temporary folder has.
        string path = Path.Combine(Path.GetTempPath(), "no-such-recording-" + Guid.NewGuid().ToString("N"));
        Assert.Null(InputRecording.Load(path, out string? error));
        Assert.StartsWith($"the input recording \"{path}\" cannot be read", error);
    }
}
