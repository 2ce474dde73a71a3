using Engine.Core;
using Engine.Diagnostics;
using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// Owns a world and runs its frames on the thread that created it. Hosts differ only in where time and input
/// come from and whether anything is drawn; the frame itself is the world's.
/// </summary>
public abstract class Host : IDisposable
{
    private readonly Action<Input.InputState> m_PollInput;
    private readonly FrameTimeSource m_Time;
    private readonly double? m_FixedStep;
    private readonly Input.InputRecording? m_Replay;
    private int m_ReplayNext;
    private Input.InputFrame? m_ReplayFrame;
    private bool m_Disposed;

    /// <param name="latchTime">Read <paramref name="timeSource"/> once a frame and hold it (a real clock); a driven
    /// clock passes through, so a test moving it between frames sees it move.</param>
    protected Host(HostOptions options, ITimeSource timeSource, bool latchTime = false)
    {
        Options = options;
        m_Replay = options.Replay;
        // A replay's times are the recording's, read from 0 as the recorded session's were.
        m_Time = new FrameTimeSource(timeSource, latchTime || m_Replay is not null);
        // A driven clock is already stepped by whoever drives it.
        m_FixedStep = latchTime ? options.FixedStep : null;
        var log = new EngineLog();
        if (options.LogToConsole) log.AddSink(EngineLog.ConsoleSink());
        World = new World(m_Time, options.Seed, log);
        if (options.Deterministic || m_Replay is not null) Timing.Determinism.Of(World).Enabled = true;
        World.App = Platform.AppServices.FromOptions(World, options);
        if (options.LogToFile) AddLogFile(log, Path.Combine(World.App.PersistentDirectory, "engine.log"));
        World.MakeCurrent();
        m_PollInput = Poll; // one delegate for the host's life: the frame allocates nothing unless it is recorded
    }

    private static void AddLogFile(EngineLog log, string path)
    {
        try
        {
            log.AddFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The engine log file '{path}' could not be opened: {e.Message}");
        }
    }

    public HostOptions Options { get; }

    public World World { get; }

    /// <summary>Frames run by this host.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Raised after each frame has been run (and drawn, where the host draws).</summary>
    public event Action? FrameEnded;

    /// <summary>Runs one frame: the world's phases, then drawing.</summary>
    public void RunFrame()
    {
        // Wall-clock figures for the frame-time overlay and the run's summary; they never steer the game.
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        BeforeFrame();
        m_ReplayFrame = m_Replay is not null && m_ReplayNext < m_Replay.Frames.Count ? m_Replay.Frames[m_ReplayNext++] : null;
        m_Time.BeginFrame(m_ReplayFrame?.Time ?? (m_FixedStep is { } step ? FramesRun * step : null));
        World.RunFrame(m_PollInput);
        long updated = System.Diagnostics.Stopwatch.GetTimestamp();
        Draw();
        long drawn = System.Diagnostics.Stopwatch.GetTimestamp();
        m_Stats ??= Diagnostics.FrameStats.Of(World);
        m_Stats.RecordFrame(start / (double)System.Diagnostics.Stopwatch.Frequency, Milliseconds(updated - start),
            Milliseconds(drawn - updated));
        FramesRun++;
        FrameEnded?.Invoke();
    }

    private Diagnostics.FrameStats? m_Stats;

    private static float Milliseconds(long ticks) => (float)(ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency);

    /// <summary>Runs <paramref name="count"/> frames, or fewer when the game asks to quit or the host closes.</summary>
    public int RunFrames(int count)
    {
        int ran = 0;
        while (ran < count && !ShouldStop)
        {
            RunFrame();
            ran++;
        }
        return ran;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames && !ShouldStop; i++)
        {
            RunFrame();
            if (condition()) return true;
        }
        return condition();
    }

    /// <summary>True when the game asked to quit, the window was closed or a replay has run all its frames.</summary>
    public virtual bool ShouldStop => World.QuitRequested || ReplayFinished;

    /// <summary>Writes what the host feeds the world each frame (after the devices, or the replay, are read).</summary>
    public Input.InputRecorder? Recorder { get; set; }

    /// <summary>The host replays a recording (<see cref="HostOptions.Replay"/>): its input and clock come from it.</summary>
    public bool Replaying => m_Replay is not null;

    /// <summary>Every frame of the replayed recording has been run.</summary>
    public bool ReplayFinished => m_Replay is not null && m_ReplayNext >= m_Replay.Frames.Count;

    private void Poll(Input.InputState input)
    {
        if (m_ReplayFrame is { } recorded)
        {
            ReplaySize(recorded.Width, recorded.Height);
            recorded.Apply(input);
        }
        else if (m_Replay is null) PollInput(input);
        bool focused = m_ReplayFrame?.Focused ?? (m_Replay is not null || HasFocus);
        if (Recorder is { } recorder)
        {
            var screen = World.Rendering.Screen;
            recorder.Write(Input.InputFrame.Capture(input, m_Time.FrameReading, screen.Width, screen.Height, focused));
        }
        m_Pause ??= PauseSignal.Of(World);
        m_Pause.Step(focused, input);
    }

    private PauseSignal? m_Pause;

    /// <summary>The window has the keyboard focus; read once a frame in the input phase.</summary>
    protected virtual bool HasFocus => true;

    /// <summary>A replayed frame's surface size: the world sees the recorded size (a window also tries to take it).</summary>
    protected virtual void ReplaySize(int width, int height) => World.Rendering.Screen.SetSize(width, height);

    protected virtual void BeforeFrame() { }

    protected virtual void PollInput(Input.InputState input) { }

    protected virtual void Draw() { }

    /// <summary>Tells the components the application quits, saves the preferences and releases the host.</summary>
    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        World.NotifyQuit();
        // After the quit callbacks, so that what they store is saved too.
        World.App?.Preferences.Save();
        World.Log.Dispose();
        DisposeHost();
        World.ReleaseCurrent();
        GC.SuppressFinalize(this);
    }

    protected virtual void DisposeHost() { }
}
