/*
 * Checks that the quality setting switches post-process effects of the shown scenery, and that
 * asking for the map type already shown loads nothing.
 */
using Engine.Core;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.MapStrip;

[Collection("GameStatics")]
public sealed class LightingTests : HostedTest
{
    [Fact]
    public void QualityDecidesWhichEffectsRunAndTheSetOfTheShownTypeIsNotLoadedAgain()
    {
        var scenery = PerformanceBehaviour.Instance;
        var set = new SceneObject("GrassP", Host.World);
        var volume = set.AddComponent<PostProcessVolume>();
        var item = set.AddComponent<PerformanceItem>();
        item.MapType = MapTypeEnum.Grass;
        item.FogColor = new Engine.Rendering.Color(0.1f, 0.2f, 0.3f);
        // Put in place directly instead of being loaded, so the scenery treats Grass as the type
        // already shown.
        scenery.m_CurItem = item;
        int loaded = 0;
        EventManager.OnMapLoaded.AddEventHandler(() => loaded++);

        Setting.SetQuality(QualityEnum.High);
        Assert.All(volume.Effects, e => Assert.True(volume.IsActive(e)));
        Assert.Equal(item.FogColor, Host.World.Rendering.Settings.FogColor);
        Setting.SetQuality(QualityEnum.Middle);
        Assert.False(volume.IsActive("Bloom"));
        Assert.True(volume.IsActive("Vignette"));
        Setting.SetQuality(QualityEnum.Low);
        Assert.Equal(new[] { "ColorAdjustments", "LiftGammaGain" }, volume.Effects.Where(volume.IsActive));

        scenery.SetCurPerformanceGroup(MapTypeEnum.Grass);
        // The frames give a load started by mistake time to replace the item or raise OnMapLoaded.
        Host.RunFrames(3);
        Assert.Same(item, scenery.m_CurItem);
        Assert.Equal(0, loaded);
    }
}
