/*
 * Checks the manager that switches between two background tracks and plays pooled effects once or
 * in a loop. The track tests build a manager from a template with SceneManager, which also becomes
 * BGMManager.Instance; the effect tests register a pool and use Instance without a scene manager.
 * SwitchBGM sets currentBgm, which Play, the muting calls and StopBGM then act on, while looping
 * effects are kept by name in m_LoopSoundMap. Fades and returns to the pool need time, so the
 * tests run frames between a call and the check of its outcome.
 */
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Templates;
using GameFramwork;

namespace Game.Tests.Framework.Audio;

/// <summary>The two background tracks and their switching, one-shot effects and looping effects.</summary>
[Collection("GameStatics")]
public sealed class BGMManagerTests : AudioTest
{
    /// <summary>The manager as a scene holds it: two looping tracks, fading in and out over 0.4 s up to 0.8.</summary>
    private BGMManager SceneManager()
    {
        // A fade step is 0.8 / (0.4 × 10) = 0.2, so a fade-in from 0.2 goes 0.4, 0.6, 0.8; the
        // volumes expected in the track tests follow from this.
        const string track = """
            "components": [
                { "type": "Engine.Audio.SoundSource", "fields": { "Loop": true } },
                { "type": "GameFramwork.AudioAdapter", "fields": { "FadeInTime": 0.4, "FadeOutTime": 0.4, "Volume": 0.8 } } ]
            """;
        // The refs name the two children, so bgms holds their adapters once the template is
        // instantiated.
        var template = ObjectTemplate.Parse($$"""
            { "name": "Audio",
              "components": [ { "type": "GameFramwork.BGMManager",
                                "fields": { "bgms": [ { "ref": "campsiteBGM" }, { "ref": "battleBGM" } ] } } ],
              "children": [ { "name": "campsiteBGM", {{track}} }, { "name": "battleBGM", {{track}} } ] }
            """, "Audio");
        var manager = template.Instantiate(Host.World)!.GetComponent<BGMManager>()!;
        // The template sets no clip, so each track gets one of 3 s here, before a test can start
        // it.
        foreach (var bgm in manager.bgms) bgm.GetComponent<SoundSource>()!.Clip = Clip(bgm.Name, 3f);
        return manager;
    }

    /// <summary>
    /// The map is keyed by the tag's number, hence the cast.
    /// </summary>
    private static AudioAdapter Camp(BGMManager m) => m.bgmMap[(int)BGMManager.BgmTag.campsiteBGM];

    private static AudioAdapter Battle(BGMManager m) => m.bgmMap[(int)BGMManager.BgmTag.battleBGM];

    [Fact]
    public void TheTracksAreRegisteredUnderTheirTagsAndWaitInactive()
    {
        var manager = SceneManager();
        Assert.Same(manager, BGMManager.Instance);
        // The keys are the enum's numbers, campsiteBGM 1 and battleBGM 2; no other tag has an
        // entry.
        Assert.Equal(new[] { 1, 2 }, manager.bgmMap.Keys.Order());
        Assert.Equal("campsiteBGM", Camp(manager).Name);
        Assert.Equal("battleBGM", Battle(manager).Name);
        Assert.All(manager.bgms, t => Assert.False(t.SceneObject.ActiveSelf));
        Assert.Null(manager.currentBgm);
    }

    [Fact]
    public void SwitchingFromTheCampTrackFadesItOutToAPauseWhileTheBattleTrackFadesIn()
    {
        var manager = SceneManager();
        manager.SwitchBGM(BGMManager.BgmTag.campsiteBGM);
        var camp = Camp(manager);
        Assert.Same(camp, manager.currentBgm);
        Assert.True(camp.AudioSrc!.IsPlaying);
        Assert.Equal(0.4f, VolumeOf(camp), 4); // 0.2 and the first step of 0.8 / 4
        RunFor(1.0);
        Assert.Equal(0.8f, VolumeOf(camp), 4);

        manager.SwitchBGM(BGMManager.BgmTag.battleBGM);
        var battle = Battle(manager);
        Assert.Same(battle, manager.currentBgm);
        Assert.True(battle.SceneObject.ActiveSelf);
        Assert.Equal(0.4f, VolumeOf(battle), 4);
        // Both fades take their first step inside SwitchBGM: the old track is at 0.8 - 0.2 while
        // the new one is at 0.2 + 0.2.
        Assert.Equal(0.6f, VolumeOf(camp), 4);
        Assert.True(camp.IsFadingOut);

        // One second outlasts the 0.4 s fades; the end of the fade-out also deactivates the old
        // track.
        RunFor(1.0);
        Assert.False(camp.SceneObject.ActiveSelf);
        Assert.False(camp.AudioSrc.IsPlaying);
        Assert.True(battle.AudioSrc!.IsPlaying);
        Assert.Equal(0.8f, VolumeOf(battle), 4);

        // Switching to the track that plays only makes sure it plays: no restart, no new fade.
        float position = battle.AudioSrc.Time;
        manager.SwitchBGM(BGMManager.BgmTag.battleBGM);
        Assert.Equal(0.8f, VolumeOf(battle), 4);
        Assert.False(battle.IsFadingIn);
        // The track is about 1 s into its 3 s clip, so an earlier position could only come from a
        // restart, not from looping.
        Assert.True(battle.AudioSrc.Time >= position);
    }

    [Fact]
    public void PausingAndComingBackBeforeTheFadeEndsKeepsTheTrackPlaying()
    {
        var manager = SceneManager();
        manager.SwitchBGM(BGMManager.BgmTag.campsiteBGM);
        RunFor(1.0);
        var camp = Camp(manager);

        // None fades the current track out to a pause but does not forget it, which is what lets
        // Play bring it back further down.
        manager.SwitchBGM(BGMManager.BgmTag.None);
        Assert.True(camp.IsFadingOut);
        Assert.Same(camp, manager.currentBgm);
        // Choosing the track that is already current must still call off its fade-out, or it would
        // be silent before the second is over.
        manager.SwitchBGM(BGMManager.BgmTag.campsiteBGM);
        RunFor(1.0);
        Assert.True(camp.AudioSrc!.IsPlaying);
        Assert.Equal(0.8f, VolumeOf(camp), 4);

        // Paused to the end, the track stays current and plays again from 0.2.
        manager.SwitchBGM(BGMManager.BgmTag.None);
        RunFor(1.0);
        Assert.False(camp.SceneObject.ActiveSelf);
        // Play has to reactivate the object as well as start the source, and it fades in: 0.2 +
        // 0.2 = 0.4.
        manager.Play();
        Assert.True(camp.AudioSrc.IsPlaying);
        Assert.Equal(0.4f, VolumeOf(camp), 4);
    }

    [Fact]
    public void WithBackgroundSoundOffTheTrackIsChosenButSilentUntilPlayed()
    {
        var manager = SceneManager();
        GameSetting.IsBGSoundOpen = false;
        manager.SwitchBGM(BGMManager.BgmTag.campsiteBGM);
        var camp = Camp(manager);
        Assert.Same(camp, manager.currentBgm);
        Assert.False(camp.AudioSrc!.IsPlaying);
        // Play and UnMuteBGM both respect the switch, so neither starts the track while it is off.
        manager.Play();
        manager.UnMuteBGM();
        Assert.False(camp.AudioSrc.IsPlaying);

        GameSetting.IsBGSoundOpen = true;
        // SwitchBGM has already set currentBgm, so Play knows which track to start without a tag.
        manager.Play();
        Assert.True(camp.AudioSrc.IsPlaying);
    }

    [Fact]
    public void MutingKeepsTheTrackGoingAndStoppingForgetsIt()
    {
        var manager = SceneManager();
        manager.SwitchBGM(BGMManager.BgmTag.battleBGM);
        var battle = Battle(manager);
        manager.MuteBGM();
        Assert.True(battle.AudioSrc!.Mute);
        Assert.True(battle.AudioSrc.IsPlaying);
        manager.UnMuteBGM();
        Assert.False(battle.AudioSrc.Mute);

        // StopBGM clears currentBgm at once, while the track itself still needs frames to fade
        // out.
        manager.StopBGM();
        Assert.Null(manager.currentBgm);
        RunFor(1.0);
        Assert.False(battle.SceneObject.ActiveSelf);
        // With no current track these calls have nothing to act on and must not bring the old one
        // back.
        manager.Play();
        manager.MuteBGM();
        manager.StopBGM();
        Assert.False(battle.AudioSrc.IsPlaying);
    }

    [Fact]
    public void AManagerWithoutTracksReportsThemAndIgnoresSwitches()
    {
        // Without a manager in the scene Instance still yields one; it has no tracks and logs one
        // warning for each of the two missing.
        var manager = BGMManager.Instance;
        Assert.Equal(2, Messages(LogSeverity.Warning).Count(m => m.StartsWith("BGMManager: no background track", StringComparison.Ordinal)));
        manager.SwitchBGM(BGMManager.BgmTag.campsiteBGM);
        // End is a tag without a track, so it has to be ignored like a track that is missing.
        manager.SwitchBGM(BGMManager.BgmTag.End);
        manager.SwitchBGM(BGMManager.BgmTag.None);
        manager.Play();
        manager.MuteBGM();
        manager.UnMuteBGM();
        manager.StopBGM();
        Assert.Null(manager.currentBgm);
    }

    [Fact]
    public void TheMusicAndEffectsVolumesScaleTracksAndEffectsMadeAfterTheyWereSet()
    {
        var audio = Host.World.Audio;
        audio.SetVolume(SoundKind.Music, 0.5f);
        audio.SetVolume(SoundKind.Effect, 0.25f);
        var manager = SceneManager();
        manager.SwitchBGM(BGMManager.BgmTag.campsiteBGM);
        // The default 5 s clip keeps the effect playing through the second this test runs.
        SoundPool(Sound.弓箭攻击);
        manager.PlaySound(Sound.弓箭攻击);
        var effect = Assert.Single(Copies("arrow_01"));
        RunFor(1.0);
        // Each keeps its own volume (the fade's target) and plays it scaled by its kind's.
        var camp = Camp(manager);
        // The pairs are own volume and output: 0.8 × 0.5 = 0.4 for the track and 1 × 0.25 = 0.25
        // for the effect.
        Assert.Equal((0.8f, 0.4f), (VolumeOf(camp), camp.AudioSrc!.OutputVolume));
        Assert.Equal((1f, 0.25f), (VolumeOf(effect), effect.AudioSrc!.OutputVolume));

        // A later change also reaches a track that is already playing, 0.8 × 1 = 0.8, and leaves
        // the effect at 0.25.
        audio.SetVolume(SoundKind.Music, 1f);
        Assert.Equal((0.8f, 0.25f), (camp.AudioSrc.OutputVolume, effect.AudioSrc.OutputVolume));
        // The other track is music before it ever plays.
        Assert.Equal(SoundKind.Music, Battle(manager).GetComponent<SoundSource>()!.Kind);
    }

    // ---- effects -------------------------------------------------------------------------------------------

    [Fact]
    public void AOneShotPlaysForItsClipAndThenGoesBackToItsPool()
    {
        var pool = SoundPool(Sound.弓箭攻击, seconds: 0.5f);
        BGMManager.Instance.PlaySound(Sound.弓箭攻击);
        var copy = Assert.Single(Copies("arrow_01"));
        Assert.True(copy.AudioSrc!.IsPlaying);
        // PlaySound takes the return time from the length of the clip.
        Assert.Equal(0.5f, copy.ReturnTime, 4);

        RunFor(0.4);
        Assert.Equal(0, pool.Count);
        // Now 0.6 s have passed, more than the 0.5 s of the clip, so the copy must be parked.
        RunFor(0.2);
        Assert.Equal(1, pool.Count);
        Assert.False(copy.SceneObject.ActiveSelf);
        Assert.False(copy.AudioSrc.IsPlaying);

        BGMManager.Instance.PlaySound(Sound.弓箭攻击);
        Assert.Same(copy, Assert.Single(Copies("arrow_01")));
        Assert.True(copy.AudioSrc.IsPlaying);
    }

    [Fact]
    public void WithEffectsOffOrNoSuchEffectNothingPlaysAndNothingIsKept()
    {
        var pool = SoundPool(Sound.普通按钮);
        GameSetting.IsFXSoundOpen = false;
        BGMManager.Instance.PlaySound(Sound.普通按钮);
        BGMManager.Instance.PlaySoundLoop(Sound.普通按钮);
        // One copy serves both calls: PlaySound puts it back at once and PlaySoundLoop then rents
        // the same one.
        var copy = Assert.Single(Copies("click_01"));
        Assert.False(copy.AudioSrc!.IsPlaying);
        Assert.Equal(1, pool.Count); // back at once, so the pool does not grow
        Assert.Empty(BGMManager.Instance.m_LoopSoundMap);

        GameSetting.IsFXSoundOpen = true;
        BGMManager.Instance.PlaySound("");
        BGMManager.Instance.PlaySoundLoop("");
        BGMManager.Instance.PlaySound("nosuch");
        Assert.Contains("加载资源错误,对象池中没有找到对应的资源:nosuch", Messages(LogSeverity.Error));
        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void ALoopPlaysOneCopyPerNameUntilItIsStopped()
    {
        var pool = SoundPool(Sound.钓鱼拉扯, seconds: 0.5f);
        var manager = BGMManager.Instance;
        manager.PlaySoundLoop(Sound.钓鱼拉扯);
        // A second start of a name that is already looping keeps the running copy and rents no
        // other.
        manager.PlaySoundLoop(Sound.钓鱼拉扯);
        var copy = Assert.Single(Copies("fish_04"));
        Assert.True(copy.AudioSrc!.Loop);
        // A return time far beyond the 0.5 s clip keeps the loop from being sent back after its
        // first pass.
        Assert.Equal(99999f, copy.ReturnTime);

        // Four clip lengths, so a copy that did not loop would have fallen silent.
        RunFor(2.0);
        Assert.True(copy.AudioSrc.IsPlaying);
        manager.StopSoundLoop("Bubble"); // never started
        manager.StopSoundLoop(Sound.钓鱼拉扯);
        Assert.False(copy.AudioSrc.IsPlaying);
        Assert.Equal(1, pool.Count);
        // A second stop must not park the same copy again, or the pool could hand it to two users.
        manager.StopSoundLoop(Sound.钓鱼拉扯);
        Assert.Equal(1, pool.Count);

        // A copy that went back is no longer the loop's, even if the pool hands it to someone else.
        manager.PlaySoundLoop(Sound.钓鱼拉扯);
        Assert.Same(copy, manager.m_LoopSoundMap[Sound.钓鱼拉扯]);
        copy.ReturnThis();
        // PlaySound rents the copy that was just returned, so PlaySoundLoop has to see that it is
        // no longer the loop's and take a second one.
        manager.PlaySound(Sound.钓鱼拉扯);
        manager.PlaySoundLoop(Sound.钓鱼拉扯);
        Assert.Equal(2, Copies("fish_04").Count);
        Assert.NotSame(copy, manager.m_LoopSoundMap[Sound.钓鱼拉扯]);
    }
}
