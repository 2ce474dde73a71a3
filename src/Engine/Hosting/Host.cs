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
    private bool m_Disposed;

    protected Host(HostOptions options, ITimeSource timeSource)
    {
        Options = options;
        var log = new EngineLog();
        if (options.LogToConsole) log.AddSink(EngineLog.ConsoleSink());
        World = new World(timeSource, options.Seed, log);
        World.App = Platform.AppServices.FromOptions(World, options);
        if (options.LogToFile) AddLogFile(log, Path.Combine(World.App.PersistentDirectory, "engine.log"));
        World.MakeCurrent();
        m_PollInput = PollInput; // one delegate for the host's life: the frame allocates nothing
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

    /// <summary>True when the game asked to quit or the window was closed.</summary>
    public virtual bool ShouldStop => World.QuitRequested;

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
