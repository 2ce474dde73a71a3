using System.Numerics;

namespace Engine.Gestures;

/// <summary>The primary pointer held and moved past the recogniser's threshold.</summary>
public sealed class DragGesture : Gesture
{
    /// <summary>Movement since the previous event (the first event carries the move from the press).</summary>
    public Vector2 DeltaMove { get; internal set; }

    /// <summary>Movement since the press.</summary>
    public Vector2 TotalMove => Position - StartPosition;
}
