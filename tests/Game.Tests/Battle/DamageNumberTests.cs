/*
 * Shows damage numbers from a pooled template and checks their text, tweens, colours and return to
 * the pool. A number holds seven text lines, one for each style of outcome, and showing it fills
 * one line and plays the tweens on it. It goes back to its pool after ReturnTime on the fixed
 * clock, and the next call reuses the same object. Tests that wait for this therefore run the host
 * until the pool count rises.
 */
using Engine.Core;
using Engine.UI;
using GameFramwork;

namespace Game.Tests.Battle;

/// <summary>Floating numbers from the shipped "DamageText" template: styles, side colours, their time on screen and the pool.</summary>
[Collection("GameStatics")]
public sealed class DamageNumberTests : BattleTest
{
    private readonly ResPool m_Pool;

    public DamageNumberTests() => m_Pool = FeedbackTemplates.Pool(DamageAdapter.DamageTextPath);

    private static string Lines(DamageAdapter number) => string.Join("|", number.DamageTexts.Select(t => t.Text));

    public static TheoryData<DamageActionTypeEnum, double, string> Outcomes => new()
    {
        { DamageActionTypeEnum.None, 250, "250||||||" },
        { DamageActionTypeEnum.None, 0.3, "1||||||" },                      // below one shows as one
        { DamageActionTypeEnum.AddHp, 80, "|+80|||||" },
        { DamageActionTypeEnum.Puncture, 1234, "||暴击 " + ToolKit.ConvertToK(KwInt.FromDouble(1234), 0) + "||||" },
        { DamageActionTypeEnum.Dodge, 0, "|||闪避|||" },
        { DamageActionTypeEnum.Parry, 40, "||||格挡 40||" },
        { DamageActionTypeEnum.AntiInjury, 15, "|||||反伤 15|" },
        { DamageActionTypeEnum.Shield, 300, "||||||护盾 -300" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void EachOutcomeShowsItsOwnLineAndPlaysItsTweens(DamageActionTypeEnum type, double amount, string lines)
    {
        var number = DamageAdapter.ShowDamage(Fighter(Row()), K(amount), type)!;
        Assert.Equal(lines, Lines(number));
        Assert.True(number.IsVisiable);
        int line = DamageAdapter.LineOf(type);
        var tweens = number.DamageTexts[line].SceneObject.GetComponents<UITween>();
        Assert.NotEmpty(tweens);
        Assert.All(tweens, t => Assert.True(t.IsPlaying));
        // The other lines must stay still, or a pooled number would animate lines that show
        // nothing.
        Assert.All(number.DamageTexts.Where((_, i) => i != line), t => Assert.False(t.SceneObject.GetComponent<UITween>()!.IsPlaying));
    }

    /// <summary>
    /// The colour goes by the camp of the fighter that is hit, not of the one that deals the
    /// damage. Fighter without a camp gives the monster side.
    /// </summary>
    [Fact]
    public void APartyMemberIsHitInRedAMonsterInYellowOverBrown()
    {
        var gradient = (DamageAdapter n) => n.DamageTexts[0].SceneObject.GetComponent<ColorGradient>()!;
        var monster = gradient(DamageAdapter.ShowDamage(Fighter(Row()), K(10), DamageActionTypeEnum.None)!);
        Assert.Equal((DamageAdapter.m_DefenderTopColor, DamageAdapter.m_DefenderBottomColor), (monster.topColor, monster.bottomColor));
        var boy = gradient(DamageAdapter.ShowDamage(Fighter(Row(), BattleCamp.Attacker), K(10), DamageActionTypeEnum.None)!);
        Assert.Equal((DamageAdapter.m_AttackerTopColor, DamageAdapter.m_AttackerBottomColor), (boy.topColor, boy.bottomColor));
    }

    [Fact]
    public void ANumberReturnsToItsPoolAfterItsTimeOnTheFixedClockAndComesBackClean()
    {
        var fighter = Fighter(Row());
        var number = DamageAdapter.ShowDamage(fighter, K(99), DamageActionTypeEnum.Puncture)!;
        float shown = Host.World.Clock.FixedTime;
        // Stopping 0.1 s short of ReturnTime shows that the number is still out, with the pool
        // empty, so the return below cannot have come early.
        Host.RunUntil(() => Host.World.Clock.FixedTime - shown >= number.ReturnTime - 0.1f);
        Assert.True(number.IsVisiable);
        Assert.Equal(0, m_Pool.Count);

        Host.RunUntil(() => m_Pool.Count == 1);
        Assert.True(Host.World.Clock.FixedTime - shown >= number.ReturnTime);
        Assert.False(number.IsVisiable);

        // The reused number had 99 on its critical line. Showing a plain 5 has to clear that line
        // as well as fill its own, or both would appear.
        var again = DamageAdapter.ShowDamage(fighter, K(5), DamageActionTypeEnum.None)!;
        Assert.Same(number, again);
        Assert.Equal("5||||||", Lines(again));
    }

    [Fact]
    public void TheFightersLifeShowsItsNumbersThroughThePool()
    {
        // Life changes reach the screen only through this delegate, so the test connects it to the
        // adapter itself.
        HPAttribute.ShowDamageText = (holder, amount, type) => DamageAdapter.ShowDamage(holder, amount, type);
        var fighter = Fighter(Row());
        Hp(fighter).ReduceLife(K(120), DamageActionTypeEnum.Parry);
        Hp(fighter).AddHP(K(20));
        // The numbers are sorted because the order in which the world finds them is not under
        // test.
        var shown = Host.World.FindAll<DamageAdapter>().Where(n => n.IsVisiable).Select(Lines).OrderBy(s => s).ToList();
        Assert.Equal(["|+20|||||", "||||格挡 120||"], shown);
    }

    /// <summary>
    /// The template has one text line where seven are needed. The call still returns a number, with
    /// no text on it, and that number must still go back after its time, or every hit would use up
    /// another object.
    /// </summary>
    [Fact]
    public void ATemplateWithoutSevenLinesShowsNothingButStillReturns()
    {
        var pool = FeedbackTemplates.Pool(DamageAdapter.DamageTextPath, """
            { "name": "DamageText", "components": [ { "type": "GameFramwork.DamageAdapter" } ],
              "children": [ { "name": "Only", "components": [ { "type": "Engine.UI.UIText" }, { "type": "Engine.UI.UITweenGroup" } ] } ] }
            """);
        var number = DamageAdapter.ShowDamage(Fighter(Row()), K(10), DamageActionTypeEnum.None)!;
        Assert.Equal("", Lines(number));
        Host.RunUntil(() => pool.Count == 1);
    }
}
