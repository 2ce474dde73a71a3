namespace GameFramwork;

/// <summary>The timer <see cref="TimeEventManager.DelayAction(float, Action)"/> makes; the constructors fill it
/// without starting it.</summary>
public class DelayEvent : TimeEvent
{
    /// <summary>A caller's value carried to the callback that receives the timer.</summary>
    public int m_cacheInt;

    public DelayEvent(float delySec, Action? callBack)
    {
        mRemainTime = delySec;
        TimeOverAction = callBack;
    }

    public DelayEvent(float delySec, int cacheInt, Action<TimeEvent>? callBack)
    {
        mRemainTime = delySec;
        m_cacheInt = cacheInt;
        TimeOverActionWithParm = callBack;
    }
}
