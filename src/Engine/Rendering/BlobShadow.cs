using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under a character, drawn instead of a real shadow where the quality level has
/// no shadow map (<see cref="ShadowMode.Blob"/>). It lies flat at the object's position plus
/// <see cref="Offset"/> (characters stand on their origin), <see cref="Radius"/> world units across its half.
/// </summary>
public sealed class BlobShadow : Core.Component
{
    public float Radius = 0.6f;

    /// <summary>Darkness at the centre, 0..1.</summary>
    public float Opacity = 0.55f;

    public Vector3 Offset = new(0f, 0.02f, 0f);

    protected override void OnEnabled() => World.Rendering.Register(this);

    protected override void OnDisabled() => World.Rendering.Unregister(this);
}
