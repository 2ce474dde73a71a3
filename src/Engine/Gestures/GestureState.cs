namespace Engine.Gestures;

/// <summary>Where a gesture is in its life. Taps are recognised whole; drags, pinches and pans start, update and end.</summary>
public enum GestureState
{
    Started,
    Updated,
    Ended,

    /// <summary>A gesture that happens at once (a tap).</summary>
    Recognized,
}
