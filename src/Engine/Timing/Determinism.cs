using Engine.Core;

namespace Engine.Timing;

/// <summary>
/// Whether a world's run must come out the same on any machine (a headless run, a recorded session and its
/// replay), and what makes it so. While <see cref="Enabled"/>:
/// <list type="bullet">
/// <item>work started on a worker through <see cref="Run(Action)"/> is waited for at the start of the next frame,
/// and what it posted to the main thread is queued only then, after the work started before it, in the order the
/// work was started; so it completes in frame N+1 when started in frame N, whatever the machine's speed or the
/// order the workers happened to finish in;</item>
/// <item>a task the main thread polls can be <see cref="Track"/>ed: the next frame begins with it finished;</item>
/// <item>nothing picks a setting by measuring the machine.</item>
/// </list>
/// Off (a window played normally), nothing waits, and posted work runs as soon as it is queued.
/// </summary>
public sealed class Determinism
{
    /// <summary>Longer than any load should take: past it the frame goes on, saying so, instead of hanging.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private static readonly AsyncLocal<TrackedWork?> s_Current = new();

    private readonly World m_World;
    private readonly object m_Lock = new();
    private readonly List<TrackedWork> m_Work = new();

    private Determinism(World world) => m_World = world;

    public static Determinism Of(World world) => world.Services.GetOrAdd(static w => new Determinism(w));

    public bool Enabled { get; set; }

    /// <summary>Work tracked and not yet settled.</summary>
    public int Pending
    {
        get
        {
            lock (m_Lock) return m_Work.Count;
        }
    }

    /// <summary>Runs <paramref name="work"/> on a worker, its posts to this world's main thread held for the next frame.</summary>
    public Task Run(Action work) => Start(() => Task.Run(work));

    /// <inheritdoc cref="Run(Action)"/>
    public Task<T> Run<T>(Func<T> work) => Start(() => Task.Run(work));

    /// <summary>Runs asynchronous <paramref name="work"/> (awaits included) on a worker, as <see cref="Run(Action)"/>.</summary>
    public Task Run(Func<Task> work) => Start(() => Task.Run(work));

    private TTask Start<TTask>(Func<TTask> start) where TTask : Task
    {
        if (!Enabled) return start();
        var tracked = new TrackedWork(m_World.MainThread, m_World.Clock.FrameCount);
        var outer = s_Current.Value;
        // The worker's execution context carries the work, so what it posts (from any await within) is held.
        s_Current.Value = tracked;
        TTask task;
        try
        {
            task = start();
        }
        finally
        {
            s_Current.Value = outer;
        }
        tracked.Task = task;
        lock (m_Lock) m_Work.Add(tracked);
        return task;
    }

    /// <summary>Has the start of a later frame wait for <paramref name="work"/> (when enabled); returns it.</summary>
    public Task Track(Task work)
    {
        if (!Enabled) return work;
        var tracked = new TrackedWork(m_World.MainThread, m_World.Clock.FrameCount) { Task = work };
        lock (m_Lock) m_Work.Add(tracked);
        return work;
    }

    /// <summary>Where a post from the calling thread is held, or null to queue it at once.</summary>
    internal static bool Hold(MainThreadQueue queue, SendOrPostCallback callback, object? state)
    {
        var work = s_Current.Value;
        return work is not null && work.Queue == queue && work.Hold(callback, state);
    }

    /// <summary>Start of frame <paramref name="frame"/>: waits for the work started before it, then queues its posts.</summary>
    internal void Settle(int frame)
    {
        lock (m_Lock)
        {
            if (m_Work.Count == 0) return;
        }
        SettleDue(frame);
    }

    /// <summary>Apart from <see cref="Settle"/>, whose frames without work then allocate nothing (no closure).</summary>
    private void SettleDue(int frame)
    {
        TrackedWork[] due;
        lock (m_Lock)
        {
            due = m_Work.Where(w => w.Frame < frame).ToArray();
            m_Work.RemoveAll(w => w.Frame < frame);
        }
        if (due.Length == 0) return;
        try
        {
            if (!Task.WaitAll(due.Select(w => w.Task!).ToArray(), Limit))
                m_World.Log.Warning($"Work on a worker did not finish within {Limit.TotalSeconds:0} s; the frame goes on without it, so it may finish in another frame than on another run");
        }
        catch (AggregateException)
        {
            // A failed task's failure is reported by whoever awaits it; it has finished, which is all that counts here.
        }
        foreach (var work in due) work.Release();
    }

    private sealed class TrackedWork
    {
        private List<(SendOrPostCallback, object?)>? m_Held = new();

        public TrackedWork(MainThreadQueue queue, int frame)
        {
            Queue = queue;
            Frame = frame;
        }

        public MainThreadQueue Queue { get; }

        public int Frame { get; }

        public Task? Task { get; set; }

        /// <summary>False once released: later posts (a timer's, long after) are queued at once.</summary>
        public bool Hold(SendOrPostCallback callback, object? state)
        {
            lock (this)
            {
                if (m_Held is null) return false;
                m_Held.Add((callback, state));
                return true;
            }
        }

        public void Release()
        {
            List<(SendOrPostCallback, object?)> held;
            lock (this)
            {
                held = m_Held!;
                m_Held = null;
            }
            foreach (var (callback, state) in held) Queue.EnqueueNow(callback, state);
        }
    }
}
