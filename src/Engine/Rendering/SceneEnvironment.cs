using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Carries a scene's sky, ambient light, directional light and fog as template fields and applies them to the
/// world's <see cref="RenderSettings"/> when it is enabled (so when its scene loads). Changing a field later has
/// effect after <see cref="Apply"/>.
/// </summary>
public sealed class SceneEnvironment : Core.Component
{
    public Color SkyTop = new(0.23f, 0.45f, 0.78f);
    public Color SkyHorizon = new(0.72f, 0.83f, 0.92f);
    public Color SkyBottom = new(0.42f, 0.44f, 0.40f);
    public Material? SkyMaterial;
    public Color AmbientSky = new(0.55f, 0.60f, 0.70f);
    public Color AmbientEquator = new(0.40f, 0.42f, 0.45f);
    public Color AmbientGround = new(0.25f, 0.24f, 0.22f);
    public Vector3 LightDirection = new(-0.4f, -1f, 0.6f);
    public Color LightColor = new(0.75f, 0.72f, 0.65f);
    public bool FogEnabled;
    public FogMode FogMode = FogMode.Linear;
    public Color FogColor = new(0.72f, 0.83f, 0.92f);
    public float FogStart = 20f;
    public float FogEnd = 150f;
    public float FogDensity = 0.01f;

    protected override void OnEnabled() => Apply();

    public void Apply()
    {
        var s = World.Rendering.Settings;
        s.SkyTop = SkyTop;
        s.SkyHorizon = SkyHorizon;
        s.SkyBottom = SkyBottom;
        s.SkyMaterial = SkyMaterial;
        s.AmbientSky = AmbientSky;
        s.AmbientEquator = AmbientEquator;
        s.AmbientGround = AmbientGround;
        s.LightDirection = LightDirection;
        s.LightColor = LightColor;
        s.FogEnabled = FogEnabled;
        s.FogMode = FogMode;
        s.FogColor = FogColor;
        s.FogStart = FogStart;
        s.FogEnd = FogEnd;
        s.FogDensity = FogDensity;
    }
}
