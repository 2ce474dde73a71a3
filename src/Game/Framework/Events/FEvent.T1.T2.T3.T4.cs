namespace GameFramwork;

/// <summary>An event with 4 arguments: the holder broadcasts, listeners may be handed the narrower <see cref="FEventRegister{T1, T2, T3, T4}"/>.</summary>
public class FEvent<T1, T2, T3, T4> : FEventRegister<T1, T2, T3, T4>
{
    /// <summary>Calls the handlers in the order they were added; a handler that throws ends the broadcast and the
    /// exception reaches the caller.</summary>
    public void BroadCastEvent(T1 arg0, T2 arg1, T3 arg2, T4 arg3) => _BroadCastEvent(arg0, arg1, arg2, arg3);
}
