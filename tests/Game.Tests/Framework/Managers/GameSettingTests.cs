/*
 * Checks that the static game settings return to their defaults through GameStatics.Reset, and
 * that the platform flags describe an Android build. It needs no host, so the constructor and
 * Dispose call the reset themselves to keep changed settings out of other tests.
 */
using GameFramwork;

namespace Game.Tests.Framework.Managers;

[Collection("GameStatics")]
public sealed class GameSettingTests : IDisposable
{
    public GameSettingTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [Fact]
    public void SettingsStartAtTheirDefaultsAndGoBackAtReset()
    {
        // Each value set here differs from the default expected below, so a setting the reset
        // skips makes the test fail. 额外奖励次数上限, for example, goes from 9 back to 5.
        GameSetting.IsFXSoundOpen = false;
        GameSetting.IsBGSoundOpen = false;
        GameSetting.额外奖励次数上限 = 9;
        GameSetting.LowBounceRandom = 1;
        GameSetting.HighBounceRandom = 2;
        GameSetting.GuideNeedCtrlSkill = false;
        GameSetting.OpenGuide = false;
        GameSetting.AutoSkill = false;
        GameSetting.AutoProps = false;
        GameSetting.AutoAttack = true;
        GameSetting.SpeedUp = true;

        GameStatics.Reset();

        Assert.True(GameSetting.IsFXSoundOpen);
        Assert.True(GameSetting.IsBGSoundOpen);
        Assert.Equal(5, GameSetting.额外奖励次数上限);
        Assert.Equal(4f, GameSetting.LowBounceRandom);
        Assert.Equal(5f, GameSetting.HighBounceRandom);
        Assert.True(GameSetting.GuideNeedCtrlSkill);
        Assert.True(GameSetting.OpenGuide);
        Assert.True(GameSetting.AutoSkill);
        Assert.True(GameSetting.AutoProps);
        Assert.False(GameSetting.AutoAttack);
        Assert.False(GameSetting.SpeedUp);
    }

    [Fact]
    public void ThisIsThePhoneBuild()
    {
        Assert.Equal(
            (false, false, false, true, true),
            (Platform.IsEditor, Platform.IsStandalone, Platform.IsIOS, Platform.IsAndroid, Platform.IsMobile));
    }
}
