namespace GameFramwork;

/// <summary>An event without arguments: the holder broadcasts, listeners may be handed the narrower <see cref="FEventRegister"/>.</summary>
public class FEvent : FEventRegister
{
    /// <summary>Calls the handlers in the order they were added; a handler that throws ends the broadcast and the
    /// exception reaches the caller.</summary>
    public void BroadCastEvent() => _BroadCastEvent();
}
