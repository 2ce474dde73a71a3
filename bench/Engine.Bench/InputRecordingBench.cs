/*
 * Compares the same frame with input only scripted, also recorded, and replayed. Setup first runs
 * a temporary host to produce a long recording in memory, then builds three separate hosts with
 * equal components and runs a few frames on each. Each benchmark advances its own host, so frame
 * counters and input positions don't mix. The replaying host consumes its recording as it goes, so
 * the recording's length must cover the whole run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Bench;

/// <summary>
/// What recording and replaying the input costs a frame: one headless frame of 1,000 components reading the
/// input, plain (the peer), with each frame's input written as a recording line, and fed from a recording.
/// </summary>
[MemoryDiagnoser, MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 15, invocationCount: Invocations)]
public class InputRecordingBench
{
    /// <summary>
    /// Used by the job and by the recording's length: 3 warm-up and 15 measured iterations of
    /// 10,000 take 180,000 frames of the 250,000 recorded. Raising the iteration counts does not
    /// lengthen the recording.
    /// </summary>
    private const int Invocations = 10_000;

    /// <summary>More than every measured frame takes: a finished replay would measure frames without input.</summary>
    private const int RecordedFrames = 25 * Invocations;

    private HeadlessHost m_Plain = null!;
    private HeadlessHost m_Recorded = null!;
    private HeadlessHost m_Replayed = null!;
    private InputRecording m_Recording = null!;
    private InputRecorder m_Recorder = null!;

    public sealed class Reader : Component
    {
        public float Sum;

        protected override void OnFrame()
        {
            var input = World.Input;
            if (input.PointerHeld) Sum += input.PointerPosition.X;
            if (input.KeyHeld(Key.W)) Sum += 1;
        }
    }

    private static void Script(HeadlessHost host, InputState input)
    {
        // Input follows from the frame number alone, so runs repeat exactly. Frame 1500 gives
        // pointer (220, 60), held, with W down.
        int f = host.FramesRun;
        input.SetPointer(new Vector2(f % 1280, f % 720), held: f % 3 == 0);
        input.SetKey(Key.W, f % 5 < 2);
    }

    private static HeadlessHost Make(HostOptions? options = null)
    {
        var host = new HeadlessHost(options);
        host.InputScript = input => Script(host, input);
        for (int i = 0; i < 1_000; i++) new SceneObject("Reader" + i, host.World).AddComponent<Reader>();
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringWriter();
        using (var maker = Make())
        {
            // Declared inside the block, so it is disposed before the host and before the text is
            // read below.
            using var recorder = new InputRecorder(text, 1);
            maker.Recorder = recorder;
            maker.RunFrames(RecordedFrames);
        }
        m_Recording = InputRecording.Read(new StringReader(text.ToString()), out _)!;
        m_Plain = Make();
        m_Recorded = Make();
        // The null stream discards the output, which keeps disk speed out of the measurement.
        m_Recorder = new InputRecorder(new StreamWriter(Stream.Null), 1, ownsWriter: true);
        m_Recorded.Recorder = m_Recorder;
        m_Replayed = Make(new HostOptions { Replay = m_Recording });
        foreach (var host in new[] { m_Plain, m_Recorded, m_Replayed }) host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Plain.Dispose();
        m_Recorded.Dispose();
        m_Recorder.Dispose();
        m_Replayed.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void PlainFrame() => m_Plain.RunFrame();

    [Benchmark]
    public void RecordedFrame() => m_Recorded.RunFrame();

    [Benchmark]
    public void ReplayedFrame() => m_Replayed.RunFrame();
}
