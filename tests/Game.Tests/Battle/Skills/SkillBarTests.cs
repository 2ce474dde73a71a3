/*
 * Each test gets a fresh SkillBar shown in Host.World, then reads it back through Fill,
 * ReadySkill, Press and the scene objects under View. The first test follows one skill from the
 * energy gain through lighting and the button press to the attack choice; the second flips the
 * automatic toggle and then stops the bar. Battle events and settings reach the bar through static
 * members, so the tests must not run in parallel with others that touch them, which the shared
 * collection ensures.
 */
using Engine.Core;
using Engine.UI;
using Game.Tests.Battle.Buffs;
using GameFramwork;
using HotScripts;

namespace Game.Tests.Battle.Skills;

/// <summary>The scripts' skill buttons: the energy fill, the lit skill, the press that releases it, the automatic toggle.</summary>
[Collection("GameStatics")]
public sealed class SkillBarTests : BattleTest
{
    private readonly SkillBar m_Bar = new();

    public SkillBarTests()
    {
        // The setting is static, so it is fixed here rather than left at whatever an earlier test
        // set.
        GameSetting.AutoAttack = false;
        m_Bar.Show(Host.World);
    }

    [Fact]
    public void TheBoysButtonFillsLightsAndItsPressLetsTheAttackChoiceReleaseTheSkill()
    {
        var boy = new SceneObject("Boy", Host.World).AddComponent<PlayerBehaviour>();
        boy.Init(Row(r => r.MaxEnergy = 100f, new Weapon { Skill = new Skill { Sid = 1, Name = "旋风斩", TriggerType = 3 } }), BattleCamp.Attacker);
        boy.SetBattlePlayer();
        boy.EnterBattle();
        boy.SetTarget(Fighter(Row()));
        Assert.False(m_Bar.View!.ActiveSelf); // only in battle
        EventManager.OnBattleStateChange.BroadCastEvent(true);
        Assert.True(m_Bar.View.ActiveSelf);

        // 50 of a MaxEnergy of 100 gives a fill of 0.5, and the girl's fill must not follow the
        // boy's.
        Hp(boy).ChangeEnergy(50f);
        Assert.Equal(0.5f, m_Bar.Fill(isBoy: true));
        Assert.Equal(0f, m_Bar.Fill(isBoy: false));
        Assert.False(m_Bar.Press(isBoy: true)); // nothing lit yet

        Hp(boy).ChangeEnergy(50f);
        BattleClock.Step(0.1f, boy);
        var skill = m_Bar.ReadySkill(isBoy: true);
        Assert.NotNull(skill);
        Assert.Null(boy.m_AIAttribute!.CheckAtkState() as ReleaseSkillState); // waits for the player

        var button = m_Bar.View.FindChild("BoySkill")!;
        Assert.Equal("旋风斩", button.FindChild("Band/Name")!.GetComponent<UIText>()!.Text);
        button.GetComponent<Button>()!.Press();
        // The press clears the flag on the skill itself. That takes the skill off the bar and lets
        // CheckAtkState choose it.
        Assert.False(skill.needPlayerCtrl);
        Assert.Null(m_Bar.ReadySkill(isBoy: true));
        Assert.IsType<ReleaseSkillState>(boy.m_AIAttribute.CheckAtkState());
        Hp(boy).ChangeEnergy(-100f); // spent on release
        Assert.Equal(0f, m_Bar.Fill(isBoy: true));
        EventManager.OnBattleStateChange.BroadCastEvent(false);
        Assert.False(m_Bar.View.ActiveSelf);
    }

    [Fact]
    public void TheToggleTurnsAutomaticSkillsOnAndOff()
    {
        Assert.False(m_Bar.AutoShown);
        var toggle = m_Bar.View!.FindChild("AutoSkill")!.GetComponent<Toggle>()!;
        toggle.SetIsOn(true);
        // Switching on also sets automatic attack, which the constructor had turned off.
        Assert.True(GameSetting.AutoSkill && GameSetting.AutoAttack);
        toggle.SetIsOn(false);
        Assert.False(GameSetting.AutoSkill);
        m_Bar.Stop();
        Assert.Null(m_Bar.View);
        EventManager.BattleSkillPerRefresh.BroadCastEvent(1f, true); // no longer heard
    }
}
