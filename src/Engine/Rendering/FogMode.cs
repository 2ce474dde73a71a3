namespace Engine.Rendering;

/// <summary>How fog thickens with distance from the camera.</summary>
public enum FogMode
{
    /// <summary>None before the start distance, full at the end distance, linear in between.</summary>
    Linear,

    /// <summary>Visibility e^(−density·d).</summary>
    Exponential,

    /// <summary>Visibility e^(−(density·d)²).</summary>
    ExponentialSquared,
}
