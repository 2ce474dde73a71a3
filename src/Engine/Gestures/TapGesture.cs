namespace Engine.Gestures;

/// <summary>A press and release close together in place and time, away from the UI.</summary>
public sealed class TapGesture : Gesture
{
    /// <summary>The scene object under the tap (the same as <see cref="Gesture.StartSelection"/>).</summary>
    public Core.SceneObject? Selection => StartSelection;
}
