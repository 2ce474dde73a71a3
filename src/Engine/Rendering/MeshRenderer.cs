namespace Engine.Rendering;

/// <summary>
/// Draws a built-in shape with a material at its object's transform, for every camera whose culling mask holds the
/// object's layer and whose per-layer cull distance the object is within (see <see cref="Camera.ShouldDraw"/>).
/// It takes part in drawing while it is active and enabled. A material colour with alpha below 1 makes it
/// transparent: drawn after the opaque objects, sorted far to near with the effects.
/// </summary>
public sealed class MeshRenderer : Core.Component
{
    public PrimitiveMesh Mesh = PrimitiveMesh.Cube;

    /// <summary>Owned by this renderer (copies of the object get their own copy); swap it to change the look.</summary>
    public Material Material = new();

    /// <summary>Drawn into the shadow map (where the quality level has one).</summary>
    public bool CastShadows = true;

    /// <summary>Darkened where the shadow map says the light is blocked.</summary>
    public bool ReceiveShadows = true;

    protected override void OnEnabled() => World.Rendering.Register(this);

    protected override void OnDisabled() => World.Rendering.Unregister(this);
}
