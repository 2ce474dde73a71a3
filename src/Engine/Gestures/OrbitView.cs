namespace Engine.Gestures;

/// <summary>A remembered orbit view: yaw and pitch in degrees, distance in world units.</summary>
public readonly record struct OrbitView(float Yaw, float Pitch, float Distance);
