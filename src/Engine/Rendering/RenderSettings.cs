using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How a world's scenes are lit and what lies behind them: the sky, the ambient light, the one directional light
/// and the fog. One per world (<see cref="WorldRendering.Settings"/>); read by the render backend every frame, so
/// a change shows in the next picture.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>Sky gradient: straight up, at the horizon, straight down.</summary>
    public Color SkyTop { get; set; } = new(0.23f, 0.45f, 0.78f);
    public Color SkyHorizon { get; set; } = new(0.72f, 0.83f, 0.92f);
    public Color SkyBottom { get; set; } = new(0.42f, 0.44f, 0.40f);

    /// <summary>
    /// When set, the sky is drawn from this material's colours "_TopColor", "_HorizonColor" and "_BottomColor";
    /// a colour it lacks comes from the gradient above.
    /// </summary>
    public Material? SkyMaterial { get; set; }

    /// <summary>Ambient light from above, from the sides and from below; surfaces blend them by their facing.</summary>
    public Color AmbientSky { get; set; } = new(0.55f, 0.60f, 0.70f);
    public Color AmbientEquator { get; set; } = new(0.40f, 0.42f, 0.45f);
    public Color AmbientGround { get; set; } = new(0.25f, 0.24f, 0.22f);

    /// <summary>Direction the light travels (from the light towards the scene); need not be normalised.</summary>
    public Vector3 LightDirection { get; set; } = new(-0.4f, -1f, 0.6f);

    /// <summary>Colour and strength of the directional light; black turns it off.</summary>
    public Color LightColor { get; set; } = new(0.75f, 0.72f, 0.65f);

    public bool FogEnabled { get; set; }
    public FogMode FogMode { get; set; } = FogMode.Linear;
    public Color FogColor { get; set; } = new(0.72f, 0.83f, 0.92f);
    public float FogStart { get; set; } = 20f;
    public float FogEnd { get; set; } = 150f;
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>The settings of the world that runs on the calling thread, or null when none does.</summary>
    public static RenderSettings? Current => Core.World.Current?.Rendering.Settings;

    /// <summary>The three sky colours after the sky material is taken into account.</summary>
    public (Color Top, Color Horizon, Color Bottom) ResolveSky()
    {
        var m = SkyMaterial;
        if (m is null) return (SkyTop, SkyHorizon, SkyBottom);
        return (m.GetColor("_TopColor", SkyTop), m.GetColor("_HorizonColor", SkyHorizon),
            m.GetColor("_BottomColor", SkyBottom));
    }

    /// <summary>
    /// How much of a surface at <paramref name="distance"/> from the camera remains visible through the fog:
    /// 1 clear, 0 fully fogged. The backends' shaders compute the same.
    /// </summary>
    public float FogVisibility(float distance)
    {
        if (!FogEnabled) return 1f;
        float v = FogMode switch
        {
            FogMode.Exponential => MathF.Exp(-FogDensity * distance),
            FogMode.ExponentialSquared => MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
            _ => FogEnd > FogStart ? (FogEnd - distance) / (FogEnd - FogStart) : (distance < FogStart ? 1f : 0f),
        };
        return Math.Clamp(v, 0f, 1f);
    }
}
