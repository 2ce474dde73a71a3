using System.Collections;
using Engine.Core;

namespace Engine.Timing;

/// <summary>
/// A running routine: an iterator stepped once per frame in the routine phase, owned by a component. It ends
/// when its body finishes, when it is stopped, when its owner is destroyed or disabled by deactivation of its
/// object, and with its owner's <see cref="Component.StopAllRoutines"/>.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> m_Stack = new(2);
    private object? m_Waiting;
    private double m_ResumeAt;
    private int m_ResumeFrame;

    internal Routine(Component owner, IEnumerator body, string name)
    {
        Owner = owner;
        Name = name;
        m_Stack.Push(body);
    }

    public Component Owner { get; }

    public string Name { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Raised once when the routine ends, whether it finished or was stopped.</summary>
    public event Action<Routine>? Ended;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        foreach (var frame in m_Stack)
            if (frame is IDisposable disposable)
                try { disposable.Dispose(); } catch { /* a finally block of a stopped routine must not throw into the caller */ }
        m_Stack.Clear();
        Owner.m_Routines?.Remove(this);
        Ended?.Invoke(this);
    }

    /// <summary>Steps the routine if its wait is over. Returns false once it has ended.</summary>
    internal bool Step(FrameClock clock, World world)
    {
        if (!IsRunning) return false;
        if (!IsWaitOver(clock)) return true;
        Advance(clock, world);
        return IsRunning;
    }

    /// <summary>Runs the body until it yields a wait that is not over, or ends.</summary>
    internal void Advance(FrameClock clock, World world)
    {
        while (IsRunning)
        {
            var top = m_Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                world.Log.Exception(e, Owner);
                Stop();
                return;
            }
            if (!IsRunning) return; // stopped from inside its own body
            if (!more)
            {
                m_Stack.Pop();
                if (m_Stack.Count == 0)
                {
                    IsRunning = false;
                    Owner.m_Routines?.Remove(this);
                    Ended?.Invoke(this);
                    return;
                }
                continue; // the enclosing body resumes at once, as a nested call would
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                m_Stack.Push(nested);
                continue;
            }
            BeginWait(yielded, clock);
            return;
        }
    }

    private void BeginWait(object? yielded, FrameClock clock)
    {
        m_Waiting = yielded;
        m_ResumeFrame = clock.FrameCount + 1;
        switch (yielded)
        {
            case WaitFrames frames:
                m_ResumeFrame = clock.FrameCount + frames.Count;
                break;
            case WaitSeconds seconds:
                m_ResumeAt = clock.TimeAsDouble + seconds.Seconds;
                break;
            case WaitRealSeconds real:
                m_ResumeAt = clock.RealTimeSinceStartAsDouble + real.Seconds;
                break;
        }
    }

    private bool IsWaitOver(FrameClock clock)
    {
        if (clock.FrameCount < m_ResumeFrame) return false;
        return m_Waiting switch
        {
            null or WaitFrames => true,
            WaitSeconds => clock.TimeAsDouble >= m_ResumeAt,
            WaitRealSeconds => clock.RealTimeSinceStartAsDouble >= m_ResumeAt,
            WaitUntil until => until.Condition(),
            WaitWhile whilst => !whilst.Condition(),
            Routine other => !other.IsRunning,
            Task task => task.IsCompleted,
            _ => true,
        };
    }
}
