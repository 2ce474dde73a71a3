namespace Engine.Rendering;

/// <summary>What a <see cref="DrawItem"/> stands for.</summary>
public enum DrawItemKind
{
    /// <summary>A shape with a model matrix: a mesh renderer or an explosion piece.</summary>
    Mesh,
    Particles,
    Trail,
    BlobShadow,
}
