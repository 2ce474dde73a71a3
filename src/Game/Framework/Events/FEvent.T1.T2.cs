namespace GameFramwork;

/// <summary>An event with 2 arguments: the holder broadcasts, listeners may be handed the narrower <see cref="FEventRegister{T1, T2}"/>.</summary>
public class FEvent<T1, T2> : FEventRegister<T1, T2>
{
    /// <summary>Calls the handlers in the order they were added; a handler that throws ends the broadcast and the
    /// exception reaches the caller.</summary>
    public void BroadCastEvent(T1 arg0, T2 arg1) => _BroadCastEvent(arg0, arg1);
}
