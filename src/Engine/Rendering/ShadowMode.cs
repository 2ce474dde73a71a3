namespace Engine.Rendering;

/// <summary>How characters and scenery show their shadows at a quality level.</summary>
public enum ShadowMode
{
    None,

    /// <summary>Soft discs under the objects with a <see cref="BlobShadow"/>.</summary>
    Blob,

    /// <summary>The directional light casts shadows through a shadow map.</summary>
    Map,
}
