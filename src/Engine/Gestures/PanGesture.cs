using System.Numerics;

namespace Engine.Gestures;

/// <summary>The secondary or middle button held and moved: the view slides rather than turns.</summary>
public sealed class PanGesture : Gesture
{
    /// <summary>Movement since the previous event.</summary>
    public Vector2 DeltaMove { get; internal set; }

    public Vector2 TotalMove => Position - StartPosition;
}
