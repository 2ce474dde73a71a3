/*
 * Checks how a rented effect copy plays, fades, pauses, stops and goes back to its pool. A test
 * registers a pool with SoundPool, rents a copy through ResLoader.RentSound, then calls the
 * adapter and advances the host frame by frame. A fade takes its first step inside the call that
 * starts it and the next ones as scaled time passes, so volumes are asserted straight after the
 * call and again after NextFadeStep. Being in one collection keeps these tests from running in
 * parallel with others that use the same static pools and settings.
 */
using Engine.Audio;
using Engine.Diagnostics;
using GameFramwork;

namespace Game.Tests.Framework.Audio;

/// <summary>Rented effect copies: the sound switches, the fades and their timing, and going back to the pool.</summary>
[Collection("GameStatics")]
public sealed class AudioAdapterTests : AudioTest
{
    /// <summary>
    /// The pool for the name must be registered first; the type check makes a failed rent end the
    /// test here rather than at a later call.
    /// </summary>
    private static AudioAdapter Rent(string name) => Assert.IsType<AudioAdapter>(ResLoader.RentSound(name, default, null));

    /// <summary>
    /// A type is held back by its own switch alone: FXSound with effects off stays silent though
    /// background sound is on. The last row is neither type and plays with both switches off.
    /// </summary>
    [Theory]
    [InlineData(SoundType.FXSound, false, true, false)]
    [InlineData(SoundType.FXSound, true, false, true)]
    [InlineData(SoundType.BGSound, true, false, false)]
    [InlineData(SoundType.BGSound, false, true, true)]
    [InlineData((SoundType)0, false, false, true)]
    public void ARentedCopyWaitsSilentAndPlaysOnlyWhenItsSwitchIsOn(SoundType type, bool fxOpen, bool bgOpen, bool plays)
    {
        SoundPool("arrow_01");
        var copy = Rent("arrow_01");
        // SoundPool sets PlayOnStart on the source, so these frames give it the chance to start by
        // itself before the checks.
        Host.RunFrames(2);
        Assert.False(copy.SceneObject.ActiveSelf);
        Assert.False(copy.Enabled);
        Assert.False(copy.AudioSrc!.PlayOnStart); // the adapter decides when its source plays
        Assert.False(copy.AudioSrc.IsPlaying);

        GameSetting.IsFXSoundOpen = fxOpen;
        GameSetting.IsBGSoundOpen = bgOpen;
        // Muted beforehand so the last check can tell the cases apart: a copy that plays is
        // unmuted, one held back by its switch is left as it was.
        copy.AudioSrc.Mute = true;
        copy.PlayAudio(false, type);

        Assert.Equal(plays, copy.AudioSrc.IsPlaying);
        Assert.Equal(plays, copy.IsActiveAndEnabled);
        Assert.Equal(!plays, copy.AudioSrc.Mute);
    }

    [Fact]
    public void ACopyWithoutASoundSourceIsLoggedAndPlaysNothing()
    {
        var pool = new ResPool("mute", Engine.Templates.ObjectTemplate.Parse(
            """{ "name": "mute", "components": [ { "type": "GameFramwork.AudioAdapter" } ] }""", "mute"));
        ResLoader.m_ResPool["mute"] = pool;

        var copy = Rent("mute");
        Assert.Contains("no audioSrc bind：mute(Clone)", Messages(LogSeverity.Normal));
        copy.PlayAudio(true, SoundType.FXSound);
        copy.StopAudio(true);
        copy.PauseAudio(true);
        Assert.False(copy.SceneObject.ActiveSelf);

        // Played through the manager, the copy cannot play and goes straight back.
        BGMManager.Instance.PlaySound("mute");
        // Count is the number of parked copies, so 1 means the copy PlaySound rented came back
        // within the call, with no frame run.
        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void AFadeInStepsEveryTenthOfASecondOfScaledTimeAndFreezesWhilePaused()
    {
        SoundPool("fish_01", adapterFields: """{ "FadeInTime": 0.4, "Volume": 0.9 }""");
        var copy = Rent("fish_01");
        copy.PlayAudio(true, SoundType.FXSound);
        // From 0.2, by 0.9 / (0.4 × 10) a step, the first step at once.
        Assert.Equal(0.425f, VolumeOf(copy), 4);

        Host.RunFrames(3); // 0.094 s: no step yet
        Assert.Equal(0.425f, VolumeOf(copy), 4);
        // The fourth frame brings the time to 0.125 s, past the 0.1 s wait: 0.425 + 0.225 = 0.65.
        Host.RunFrame();
        Assert.Equal(0.65f, VolumeOf(copy), 4);

        Host.World.Clock.TimeScale = 0f;
        // 40 frames are 1.25 s of unscaled time, enough for ten steps if the fade ignored the time
        // scale.
        Host.RunFrames(40);
        Assert.Equal(0.65f, VolumeOf(copy), 4);
        Assert.True(copy.IsFadingIn);

        Host.World.Clock.TimeScale = 1f;
        NextFadeStep();
        Assert.Equal(0.875f, VolumeOf(copy), 4);
        // 0.875 + 0.225 would be 1.1, so this step is cut to the Volume of 0.9.
        NextFadeStep();
        Assert.Equal(0.9f, VolumeOf(copy), 4); // never past the target
        NextFadeStep();
        Assert.False(copy.IsFadingIn);
        Assert.True(copy.AudioSrc!.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFadeOutTakesItsStepsThenEndsTheSoundAndDeactivatesIt(bool pause)
    {
        SoundPool("fish_02", adapterFields: """{ "FadeInTime": 0.4, "FadeOutTime": 0.3 }""");
        var copy = Rent("fish_02");
        copy.PlayAudio(false, SoundType.FXSound);
        Assert.Equal(1f, VolumeOf(copy));

        // Pausing and stopping share the checks below: after a fade-out both leave the source not
        // playing and the object inactive.
        if (pause) copy.PauseAudio(true);
        else copy.StopAudio(true);
        // The volume starts at 1, so each step takes off 1 / (0.3 × 10) = 1/3, the first at once.
        Assert.Equal(2f / 3f, VolumeOf(copy), 4);
        NextFadeStep();
        Assert.Equal(1f / 3f, VolumeOf(copy), 4);
        Assert.True(copy.SceneObject.ActiveSelf);
        // The third step reaches zero, and the same step ends the fade and deactivates the copy.
        NextFadeStep();
        Assert.False(copy.IsFadingOut);
        Assert.False(copy.AudioSrc!.IsPlaying);
        Assert.False(copy.SceneObject.ActiveSelf);
        Assert.True(VolumeOf(copy) <= 0.001f); // not restored

        // The next fade-in starts again from 0.2.
        copy.PlayAudio(true, SoundType.FXSound);
        Assert.True(copy.AudioSrc.IsPlaying);
        Assert.Equal(0.45f, VolumeOf(copy), 4);
    }

    [Fact]
    public void WithoutFadeOrFadeOutTimeAPauseAndAStopHappenAtOnce()
    {
        SoundPool("click_01");
        var copy = Rent("click_01");
        copy.PlayAudio(false, SoundType.FXSound);
        copy.PauseAudio(true); // no FadeOutTime
        Assert.True(copy.AudioSrc!.IsPaused);
        // Unlike a pause that fades, an immediate one leaves the object active.
        Assert.True(copy.SceneObject.ActiveSelf);

        copy.PlayAudio(false, SoundType.FXSound);
        copy.StopAudio(false);
        Assert.False(copy.AudioSrc.IsPlaying);
        Assert.False(copy.AudioSrc.IsPaused);
        Assert.True(copy.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ANewFadeOutReplacesTheRunningOneAndCallsOffAFadeIn()
    {
        SoundPool("fish_03", adapterFields: """{ "FadeInTime": 1, "FadeOutTime": 0.5 }""");
        var copy = Rent("fish_03");
        copy.PlayAudio(true, SoundType.FXSound);
        Assert.Equal(0.3f, VolumeOf(copy), 4);

        // A fade-out divides the volume it starts from, not the adapter's Volume, so it takes its
        // full FadeOutTime even from 0.3.
        copy.StopAudio(true); // 0.3 / 5 a step
        Assert.False(copy.IsFadingIn);
        Assert.Equal(0.24f, VolumeOf(copy), 4);
        NextFadeStep();
        Assert.Equal(0.18f, VolumeOf(copy), 4);

        copy.PauseAudio(true); // 0.18 / 5 a step, and only this fade-out runs
        Assert.Equal(0.144f, VolumeOf(copy), 4);
        // With the first fade-out still running as well, another 0.06 would go here and leave
        // 0.048 instead of 0.108.
        NextFadeStep();
        Assert.Equal(0.108f, VolumeOf(copy), 4);
        NextFadeStep();
        Assert.Equal(0.072f, VolumeOf(copy), 4);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void PlayingAgainDuringAFadeOutKeepsTheSoundPlaying(bool useFadeIn, bool pausedMeanwhile)
    {
        SoundPool("fish_04", adapterFields: """{ "FadeInTime": 0.4, "FadeOutTime": 0.4, "Volume": 0.9, "ReturnTime": 100 }""");
        var copy = Rent("fish_04");
        copy.PlayAudio(false, SoundType.FXSound);
        copy.PauseAudio(true);
        Assert.True(copy.IsFadingOut);
        // Pausing the source directly, without the adapter, checks that PlayAudio also resumes a
        // paused source in the middle of a fade-out.
        if (pausedMeanwhile) copy.AudioSrc!.Pause();

        copy.PlayAudio(useFadeIn, SoundType.FXSound);
        Assert.False(copy.IsFadingOut);
        Assert.Equal(useFadeIn, copy.IsFadingIn);
        Assert.True(copy.AudioSrc!.IsPlaying);
        // One second outlasts both 0.4 s fades, so a fade-out left running would by now have
        // silenced and deactivated the copy.
        RunFor(1.0);
        Assert.True(copy.AudioSrc.IsPlaying);
        Assert.True(copy.SceneObject.ActiveSelf);
        // The fade-out had already taken the volume down to 0.675, so PlayAudio must bring it back
        // to 0.9 even without a fade-in.
        Assert.Equal(0.9f, VolumeOf(copy), 4);
    }

    [Fact]
    public void GoingBackStopsTheSoundEndsItsFadeAndParksItInactive()
    {
        var pool = SoundPool("hammer_01", adapterFields: """{ "FadeOutTime": 1 }""");
        var copy = Rent("hammer_01");
        copy.PlayAudio(false, SoundType.FXSound);
        copy.StopAudio(true);

        copy.ReturnThis();
        Assert.False(copy.AudioSrc!.IsPlaying);
        Assert.False(copy.SceneObject.ActiveSelf);
        Assert.False(copy.IsFadingOut);
        Assert.Equal(1, pool.Count);
        Assert.Same(copy, Rent("hammer_01"));
    }

    /// <summary>
    /// Dividing a volume by a fade time of 0 gives infinity, or NaN when the volume is 0 too. Such
    /// steps, like zero and negative ones, jump to the target, because a fade that never gets
    /// nearer to it would not end.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.25f, 0.75f)]
    [InlineData(0.9f, 1f, 0.25f, 1f)]
    [InlineData(0.5f, 0f, 0.25f, 0.25f)]
    [InlineData(0.5f, 0f, 0f, 0f)] // no fade time: there at once
    [InlineData(0.5f, 0f, -0.1f, 0f)]
    [InlineData(0.5f, 0f, float.NaN, 0f)]
    [InlineData(0.5f, 0f, float.PositiveInfinity, 0f)]
    public void AFadeStepMovesTowardsItsTargetAndNeverRunsForever(float from, float to, float step, float expected) =>
        Assert.Equal(expected, AudioAdapter.MoveTowards(from, to, step), 5);
}
