/*
 * Covers the world's render settings and its quality levels. The first tests work on fog and sky,
 * either on a RenderSettings of their own or through a SceneEnvironment that writes into the
 * world's settings. The others change the quality level and watch what is announced, logged or
 * held by a pin.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderSettingsTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Theory]
    [InlineData(FogMode.Linear, 5f, 1f)]
    [InlineData(FogMode.Linear, 10f, 1f)]
    [InlineData(FogMode.Linear, 30f, 0.5f)]
    [InlineData(FogMode.Linear, 50f, 0f)]
    [InlineData(FogMode.Linear, 80f, 0f)]
    [InlineData(FogMode.Exponential, 50f, 0.60653f)]
    [InlineData(FogMode.ExponentialSquared, 50f, 0.77880f)]
    public void FogThickensWithDistance(FogMode mode, float distance, float visibility)
    {
        // Linear fog at 30 gives (50 - 30) / (50 - 10) = 0.5, held to 1 before the start and 0
        // past the end. At 50 the product of density and distance is 0.5, so the exponential mode
        // gives e^-0.5 = 0.6065 and the squared one e^-0.25 = 0.7788.
        var s = new RenderSettings { FogEnabled = true, FogMode = mode, FogStart = 10, FogEnd = 50, FogDensity = 0.01f };
        Assert.Equal(visibility, s.FogVisibility(distance), 4);
        s.FogEnabled = false;
        Assert.Equal(1f, s.FogVisibility(distance));
    }

    [Fact]
    public void SkyMaterialOverridesTheColoursItHas()
    {
        var s = new RenderSettings { SkyTop = Color.Blue, SkyHorizon = Color.White, SkyBottom = Color.Gray };
        var sky = new Material();
        sky.SetColor("_TopColor", Color.Red);
        s.SkyMaterial = sky;
        // Only the top colour is in the material, so the horizon and bottom come from the
        // settings.
        Assert.Equal((Color.Red, Color.White, Color.Gray), s.ResolveSky());
    }

    [Fact]
    public void SceneEnvironmentAppliesItsFieldsWhenEnabled()
    {
        var env = new SceneObject("Env").AddComponent<SceneEnvironment>();
        env.FogEnabled = true;
        env.FogColor = Color.Red;
        env.LightDirection = new Vector3(0, -1, 0);
        var settings = m_Host.World.Rendering.Settings;
        Assert.False(settings.FogEnabled);   // applied on enabling, with the defaults of the time
        // Fields set after enabling reach the settings only through this call.
        env.Apply();
        Assert.True(settings.FogEnabled);
        Assert.Equal(Color.Red, settings.FogColor);
        Assert.Same(settings, RenderSettings.Current);
    }

    [Fact]
    public void QualityLevelsAreZeroToTwoAndAnnounced()
    {
        var errors = new List<string>();
        m_Host.World.Log.MessageLogged += e => { if (e.Severity == LogSeverity.Error) errors.Add(e.Message); };
        var quality = m_Host.World.Rendering.Quality;
        var seen = new List<int>();
        quality.LevelChanged += seen.Add;

        quality.Level = 0;
        Assert.Equal("Low", quality.LevelName);
        Assert.True(quality.SetLevel("medium"));
        Assert.Equal(1, quality.Level);
        quality.Level = 1;      // unchanged: not announced
        quality.Level = 3;      // refused
        Assert.False(quality.SetLevel("Ultra"));

        // The first 0 was announced, so a fresh host does not start at level 0.
        Assert.Equal(new[] { 0, 1 }, seen);
        Assert.Equal(1, quality.Level);
        // One error each for level 3 and for "Ultra"; neither moves the level from 1.
        Assert.Equal(2, errors.Count);
    }

    [Fact]
    public void APinnedLevelStaysForTheRunAndEachLevelCostsLessThanTheOneAbove()
    {
        var quality = m_Host.World.Rendering.Quality;
        quality.Pin(1);
        // The assignment is ignored without throwing.
        quality.Level = 2; // the game's own choice after the launcher's
        Assert.Equal(1, quality.Level);
        Assert.True(quality.IsPinned);

        var low = quality.Levels[0];
        var middle = quality.Levels[1];
        var high = quality.Levels[2];
        Assert.Equal(ShadowMode.Blob, low.Shadows);
        Assert.Equal(ShadowMode.Map, middle.Shadows);
        // Middle may share the high level's render scale; those two are told apart by shadow map
        // size.
        Assert.True(low.RenderScale < middle.RenderScale && middle.RenderScale <= high.RenderScale);
        Assert.True(middle.ShadowMapSize < high.ShadowMapSize);
    }
}
