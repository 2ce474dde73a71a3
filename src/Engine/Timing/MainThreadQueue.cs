using System.Collections.Concurrent;

namespace Engine.Timing;

/// <summary>
/// The world's main-thread queue, and the synchronisation context its host installs on the main thread, so
/// continuations of awaited work come back to the main thread. Posted work runs in the continuation phase of a
/// frame (after routines, before late frame); work posted while that phase runs waits for the next frame.
/// </summary>
public sealed class MainThreadQueue : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> m_Queue = new();
    private readonly Action<Exception> m_OnError;
    private int m_MainThreadId;

    internal MainThreadQueue(Action<Exception> onError)
    {
        m_OnError = onError;
        m_MainThreadId = Environment.CurrentManagedThreadId;
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == m_MainThreadId;

    public int Pending => m_Queue.Count;

    /// <summary>Queues work for the main thread from any thread.</summary>
    public void Enqueue(Action action) => Post(static s => ((Action)s!)(), action);

    /// <summary>Queues from any thread; work run through <see cref="Determinism.Run(Action)"/> has its posts held
    /// for the next frame's start while its world's run must be the same on any machine.</summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        if (!IsMainThread && Determinism.Hold(this, d, state)) return;
        m_Queue.Enqueue((d, state));
    }

    internal void EnqueueNow(SendOrPostCallback d, object? state) => m_Queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null) throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void BindToCurrentThread() => m_MainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs what was queued when the phase began.</summary>
    internal void Drain()
    {
        int count = m_Queue.Count;
        for (int i = 0; i < count && m_Queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                m_OnError(e);
            }
        }
    }
}
