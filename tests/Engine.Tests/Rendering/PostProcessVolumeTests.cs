/*
 * Covers how a quality level switches post-processing components on and off, and which volume a
 * world uses. SwitchForQuality works on a profile directly; a volume calls for the same switching
 * when it is enabled and when the world's level changes, as long as FollowQuality is set.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering.PostProcessing;

namespace Engine.Tests.Rendering;

public sealed class PostProcessVolumeTests
{
    private static PostProcessProfile FullProfile() => new()
    {
        Bloom = new Bloom(),
        ColorAdjustments = new ColorAdjustments(),
        LiftGammaGain = new LiftGammaGain(),
    };

    [Theory]
    [InlineData(2, true, true, true)]    // high: every component
    [InlineData(1, false, true, true)]   // middle: all but bloom
    [InlineData(0, false, true, true)]   // low: colour adjustments and lift/gamma/gain only
    public void QualityLevelsSwitchTheComponents(int level, bool bloom, bool adjustments, bool liftGammaGain)
    {
        var profile = FullProfile();
        // For level 2 everything starts off and must be switched on; for 1 and 0 everything starts
        // on and bloom must go off.
        foreach (var effect in profile.Components) effect.Active = !bloom; // start from the opposite where it matters
        profile.SwitchForQuality(level);
        Assert.Equal((bloom, adjustments, liftGammaGain),
            (profile.Bloom!.Active, profile.ColorAdjustments!.Active, profile.LiftGammaGain!.Active));
    }

    [Fact]
    public void AnUnknownLevelLeavesTheComponentsAsTheyAre()
    {
        var profile = FullProfile();
        profile.Bloom!.Active = false;
        // 7 is outside 0 to 2, so bloom stays off and the colour adjustments stay on.
        profile.SwitchForQuality(7);
        Assert.False(profile.Bloom.Active);
        Assert.True(profile.ColorAdjustments!.Active);
    }

    [Fact]
    public void AVolumeFollowsTheWorldsQualityUnlessToldNotTo()
    {
        using var host = new HeadlessHost();
        var quality = host.World.Rendering.Quality;
        quality.Level = 2;
        var volume = new SceneObject("Volume", host.World).AddComponent<PostProcessVolume>();
        volume.Profile = FullProfile();
        // AddComponent had already enabled the volume before it had a profile, so it is turned off
        // and on again.
        volume.Enabled = false;
        volume.Enabled = true; // switched for the level when enabled
        Assert.True(volume.Profile.Bloom!.Active);

        // The change reaches the profile at once, with no frame run in between.
        quality.Level = 0;
        Assert.False(volume.Profile.Bloom.Active);
        quality.Level = 1;
        Assert.False(volume.Profile.Bloom.Active);
        quality.Level = 2;
        Assert.True(volume.Profile.Bloom.Active);

        volume.FollowQuality = false;
        // Level 0 would have switched bloom off, had the volume still been following.
        quality.Level = 0;
        Assert.True(volume.Profile.Bloom.Active);

        var stronger = new SceneObject("Map volume", host.World).AddComponent<PostProcessVolume>();
        // The higher priority wins while enabled; disabling it hands the choice back to the first
        // volume.
        stronger.Priority = 1;
        Assert.Same(stronger, host.World.Rendering.ActiveVolume);
        stronger.Enabled = false;
        Assert.Same(volume, host.World.Rendering.ActiveVolume);
    }
}
