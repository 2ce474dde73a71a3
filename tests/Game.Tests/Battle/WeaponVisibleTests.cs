/*
 * Feeds a normalised clip time to WeaponVisible and checks whether the weapon is shown, inside and
 * outside the frame window and after the state is left.
 */
using Engine.Core;
using GameFramwork;

namespace Game.Tests.Battle;

/// <summary>The weapon shown or hidden over a window of a clip's frames.</summary>
[Collection("GameStatics")]
public sealed class WeaponVisibleTests : BattleTest
{
    [Theory]
    [InlineData(false, 0.2f, true)]
    [InlineData(false, 1f / 3f, true)] // the window is open at both ends
    [InlineData(false, 0.34f, false)]
    [InlineData(false, 0.66f, false)]
    [InlineData(false, 0.7f, true)]
    [InlineData(true, 0.5f, true)]
    [InlineData(true, 0.9f, false)]
    public void FramesTenToTwentyOfThirtyHideTheWeaponInBetweenUnlessInverted(bool invert, float time, bool shown)
    {
        var weapon = new SceneObject("Weapon", Host.World);
        // Starting from the opposite state makes the update do the switching.
        weapon.SetActive(!shown);
        var visible = new WeaponVisible { m_Weapon = weapon.Transform, StartFrame = 10, EndFrame = 20, TotalFrame = 30, Invert = invert };
        visible.OnStateUpdate(time);
        Assert.Equal(shown, weapon.ActiveSelf);
        visible.OnStateExit();
        Assert.Equal(!invert, weapon.ActiveSelf);
    }
}
