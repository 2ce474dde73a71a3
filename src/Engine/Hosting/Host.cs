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
    private bool m_Disposed;

    protected Host(HostOptions options, ITimeSource timeSource)
    {
        Options = options;
        var log = new EngineLog();
        if (options.LogToConsole) log.AddSink(EngineLog.ConsoleSink());
        World = new World(timeSource, options.Seed, log);
        World.MakeCurrent();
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
        BeforeFrame();
        World.RunFrame(PollInput);
        Draw();
        FramesRun++;
        FrameEnded?.Invoke();
    }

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

    /// <summary>Tells the components the application quits and releases the host.</summary>
    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        World.NotifyQuit();
        DisposeHost();
        World.ReleaseCurrent();
        GC.SuppressFinalize(this);
    }

    protected virtual void DisposeHost() { }
}
