namespace GameFramwork;

/// <summary>
/// A one-shot timer on real time (seconds since the application started, as a 32-bit float; neither the game's
/// time scale nor pausing touches it). Created → started (<see cref="Startup"/>, in the running list of
/// <see cref="TimeEventManager"/>) → fired (out of the list, <see cref="mRemainTime"/> 0) or removed (never fires).
/// A start time or due time of 0 means "not started".
/// </summary>
public class TimeEvent
{
    /// <summary>Before the start: the delay; after it: the remaining time as last computed; 0 once fired.</summary>
    public float mRemainTime;

    /// <summary>Total duration, used only for the percentages.</summary>
    public float AllTime;

    public float StartTime;

    public float EndTime;

    public Action? TimeOverAction;

    /// <summary>Called after <see cref="TimeOverAction"/>, with this timer.</summary>
    public Action<TimeEvent>? TimeOverActionWithParm;

    /// <summary>Remaining time: max(due − now, 0), also kept in <see cref="mRemainTime"/>. Writing sets the delay
    /// for the next <see cref="Startup"/> only.</summary>
    public float RemainTime
    {
        get
        {
            mRemainTime = MathF.Max(EndTime - TimeEventManager.RealNow, 0f);
            return mRemainTime;
        }
        set => mRemainTime = value;
    }

    public float PassedTime => AllTime - RemainTime;

    /// <summary>
    /// Starts (or starts anew) with the current <see cref="mRemainTime"/> as the delay and adds the timer to the
    /// running list of the timer manager, which is created on first use. Callable from any thread once the manager
    /// exists; creating it needs the main thread.
    /// </summary>
    public void Startup()
    {
        var manager = TimeEventManager.Instance;
        if (manager == null) return;
        if (float.IsNaN(mRemainTime))
        {
            LogMgr.LogError("TimeEvent.Startup: the delay is not a number; the timer fires at the next check");
            mRemainTime = 0f;
        }
        float now = TimeEventManager.RealNow;
        StartTime = Stamp(now);
        EndTime = Stamp(now + mRemainTime);
        manager.AddTimeEvent(this);
    }

    /// <summary>Starts a timer of <paramref name="timer"/> seconds whose percentages run over <paramref name="alltime"/> seconds.</summary>
    public TimeEvent InitEvent(int timer, int alltime)
    {
        mRemainTime = timer;
        AllTime = alltime;
        Startup();
        return this;
    }

    /// <summary>Share of <see cref="AllTime"/> that has passed; 0 before the start or without a duration.</summary>
    public float GetPercent()
    {
        if (EndTime == 0f || StartTime == 0f) return 0f;
        float remain = MathF.Max(EndTime - TimeEventManager.RealNow, 0f);
        mRemainTime = remain;
        return AllTime == 0f ? 0f : (AllTime - remain) / AllTime;
    }

    /// <summary>The share as it will be <paramref name="deltaTime"/> seconds from now (for smoothing a bar);
    /// changes nothing.</summary>
    public float GetPercent(float deltaTime)
    {
        if (EndTime == 0f || StartTime == 0f) return 0f;
        float remain = MathF.Max(EndTime - TimeEventManager.RealNow + deltaTime, 0f);
        return AllTime == 0f ? 0f : (AllTime - remain) / AllTime;
    }

    public bool IsOver()
    {
        if (EndTime == 0f) return false;
        if (TimeEventManager.RealNow < EndTime) return false;
        mRemainTime = 0f;
        return true;
    }

    // Real time is exactly 0 during the first frame; a timer started then must not read as "not started".
    private static float Stamp(float time) => time == 0f ? float.Epsilon : time;
}
