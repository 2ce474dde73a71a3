namespace Engine.Rendering;

/// <summary>What one quality level costs the window backend: picture resolution, shadows and their detail.</summary>
public sealed class QualityLevelSettings
{
    /// <summary>Share of the window's resolution the scene is drawn at before it is scaled to the window (0.25..2).</summary>
    public float RenderScale = 1f;

    public ShadowMode Shadows = ShadowMode.Map;

    /// <summary>Width and height of the shadow map in texels.</summary>
    public int ShadowMapSize = 1024;

    /// <summary>World units around the camera's view, in front of it, that the shadow map covers.</summary>
    public float ShadowDistance = 60f;

    /// <summary>Filter the shadow's edge (four taps) instead of one hard tap.</summary>
    public bool SoftShadows;

    /// <summary>Round shapes farther than this from the camera are drawn with fewer triangles; 0: always.</summary>
    public float LowDetailDistance = 30f;
}
