using System.Collections;
using Engine.Core;
using Engine.Timing;

namespace GameFramwork;

/// <summary>
/// Runs the one-shot real-time timers. Its routine "Timer" checks the running list every 0.1 s of real time
/// (whatever the frame rate or time scale), so a timer fires up to 0.1 s late and one shorter than that fires at
/// the next check. The list is guarded by its own re-entrant lock in every operation, so timers may be started or
/// removed from any thread; callbacks always run on the main thread, inside the check, with the lock held.
/// </summary>
public class TimeEventManager : MonoSingleton<TimeEventManager>
{
    private readonly WaitRealSeconds WaitSeconds = new(0.1f);

    /// <summary>Running timers, in the order they were added; also the lock. Outside a check it holds no nulls;
    /// during one, timers taken out are left as null holes (so indices stay put under the walk and nothing is
    /// moved per timer) and the holes are closed when the check ends.</summary>
    internal readonly List<TimeEvent?> mEvents = new();

    private static readonly Predicate<TimeEvent?> s_IsHole = static e => e is null;
    private bool m_Checking;
    private int m_Holes;

    /// <summary>
    /// Real seconds since start as the timers read them: the clock of the manager's world (readable from any
    /// thread), or of the calling thread's world before there is a manager.
    /// </summary>
    internal static float RealNow
    {
        get
        {
            var manager = m_Instace;
            var world = EngineObject.IsAlive(manager) ? manager.World : World.Current;
            return world?.Clock.RealTimeSinceStart ?? 0f;
        }
    }

    /// <summary>Calls <paramref name="callBack"/> after <paramref name="delaySec"/> seconds of real time; the
    /// answer can be handed to <see cref="RemoveTimeEvent"/> to cancel.</summary>
    public DelayEvent DelayAction(float delaySec, Action? callBack)
    {
        lock (mEvents)
        {
            var e = new DelayEvent(delaySec, callBack);
            e.Startup();
            return e;
        }
    }

    /// <summary>Calls <paramref name="callBack"/> with the timer (whose <see cref="DelayEvent.m_cacheInt"/> is
    /// <paramref name="cacheInt"/>) after <paramref name="delaySec"/> seconds of real time.</summary>
    public void DelayAction(float delaySec, int cacheInt, Action<TimeEvent>? callBack)
    {
        lock (mEvents)
        {
            new DelayEvent(delaySec, cacheInt, callBack).Startup();
        }
    }

    /// <summary>Appends to the running list, duplicates included. A timer that was never started (due time 0)
    /// stays there without ever firing.</summary>
    public void AddTimeEvent(TimeEvent? timeEvent)
    {
        if (timeEvent is null) return;
        lock (mEvents) mEvents.Add(timeEvent);
    }

    /// <summary>Takes the first occurrence out of the running list; it will not fire.</summary>
    public void RemoveTimeEvent(TimeEvent? timeEvent)
    {
        if (timeEvent is null) return;
        lock (mEvents)
        {
            int index = mEvents.IndexOf(timeEvent);
            if (index < 0) return;
            if (m_Checking)
            {
                mEvents[index] = null;
                m_Holes++;
            }
            else mEvents.RemoveAt(index);
        }
    }

    /// <summary>Registration hook: starts the check.</summary>
    public override void Init() => StartRoutine("Timer");

    /// <summary>Drops every running timer and stops the check. Main thread.</summary>
    public override void Release()
    {
        lock (mEvents) mEvents.Clear();
        StopRoutine("Timer");
    }

    // The routine body holds no lock and no finally block of its own, so stopping it from inside a callback
    // (Release) cannot run an unlock early.
    private IEnumerator Timer()
    {
        while (true)
        {
            CheckTimers();
            yield return WaitSeconds;
        }
    }

    /// <summary>
    /// One check: every due timer leaves the list and fires, in list order. A timer that a callback adds and that
    /// is already due fires in the same check; one added in turn by such a timer's callback waits for the next
    /// check, so a timer that keeps starting itself with no delay cannot hold the frame forever.
    /// </summary>
    internal void CheckTimers()
    {
        lock (mEvents)
        {
            if (m_Checking) return; // not re-entered from a callback
            m_Checking = true;
            m_Holes = 0;
            try
            {
                // Timers before firstAddedAt were running when the check began; those from there to
                // secondAddedAt were added by their callbacks; later ones by callbacks of those.
                int firstAddedAt = mEvents.Count;
                int secondAddedAt = -1;
                for (int i = 0; i < mEvents.Count; i++)
                {
                    if (secondAddedAt < 0 && i >= firstAddedAt) secondAddedAt = mEvents.Count;
                    if (secondAddedAt >= 0 && i >= secondAddedAt) break;
                    var e = mEvents[i];
                    // Read afresh for each timer: on a window's clock real time moves during the check.
                    if (e is null || e.EndTime == 0f || RealNow < e.EndTime) continue;
                    e.mRemainTime = 0f;
                    mEvents[i] = null;
                    m_Holes++;
                    try
                    {
                        e.TimeOverAction?.Invoke();
                        e.TimeOverActionWithParm?.Invoke(e);
                    }
                    catch (Exception ex)
                    {
                        LogMgr.LogError("TimeEvent error:\n" + ex);
                    }
                }
            }
            finally
            {
                m_Checking = false;
                if (m_Holes > 0) mEvents.RemoveAll(s_IsHole);
                m_Holes = 0;
            }
        }
    }
}
