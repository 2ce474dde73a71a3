namespace Engine.Gestures;

/// <summary>
/// Two fingers moving apart (positive) or together: the wheel (one updated event per frame it turns) or the
/// two-finger stand-in (the stand-in key held while dragging the primary pointer, up spreads).
/// </summary>
public sealed class PinchGesture : Gesture
{
    /// <summary>Change of the distance between the fingers since the previous event, in pixels.</summary>
    public float Delta { get; internal set; }

    /// <summary>Distance between the fingers now, in pixels.</summary>
    public float Gap { get; internal set; }
}
