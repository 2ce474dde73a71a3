/*
 * Takes skills from the weapon row to the attack choice without a frame loop: a test enters
 * battle, changes energy through the HP attribute, calls BattleClock.Step for the fighter, and
 * then reads Ready, GetReadyBattleSkill or CheckAtkState. The step matters, because energy and
 * chance skills are seen to become ready only after one has run. EnterBattle has to come first,
 * since it fills m_Skills. The settings and the refresh and release events are static and shared
 * with the other tests of the collection.
 */
using Engine.Core;
using Game.Tests.Battle.Buffs;
using GameFramwork;

namespace Game.Tests.Battle.Skills;

/// <summary>Skills installed from the weapon, made ready by energy, chance or battle start, and chosen by the attack choice.</summary>
[Collection("GameStatics")]
public sealed class SkillTests : BattleTest
{
    /// <summary>
    /// Type 3 installs an EnergySkill, which depends on the fighter's energy, so tests that fill
    /// the bar also set MaxEnergy to 100.
    /// </summary>
    private static Skill Energy(int sid = 1) => new() { Sid = sid, TriggerType = 3 };

    /// <summary>
    /// Type 4 installs a ProbabilityTriggerSkill; value is its chance in each step, from 0 for
    /// never to 1 for every step.
    /// </summary>
    private static Skill Chance(float value, int sid = 2) => new() { Sid = sid, TriggerType = 4, TriggerValue = value };

    /// <summary>
    /// Needed for the boy: a PlayerBehaviour's skills start with needPlayerCtrl set, while a plain
    /// fighter's do not.
    /// </summary>
    private T Member<T>(Fightable row) where T : FightBehaviour, new()
    {
        var fighter = new SceneObject(typeof(T).Name, Host.World).AddComponent<T>();
        fighter.Init(row, BattleCamp.Attacker);
        return fighter;
    }

    private static BattleSkillMgr Skills(FightBehaviour fighter) => fighter.m_BattleSkillMgr!;

    [Fact]
    public void EnteringBattleInstallsTheWeaponsSkillThenItsStuntAndThePetGetsNone()
    {
        var weapon = new Weapon { Skill = Chance(0f), StuntSkill = Energy() };
        var fighter = Fighter(Row(r => r.MaxEnergy = 100f, weapon));
        fighter.EnterBattle();
        Assert.Equal(new[] { typeof(ProbabilityTriggerSkill), typeof(EnergySkill) }, Skills(fighter).m_Skills.Select(s => s.GetType()));
        fighter.EnterBattle(); // anew at every entry
        Assert.Equal(2, Skills(fighter).m_Skills.Count);
        Assert.False(Skills(fighter).m_Skills[0].needPlayerCtrl); // monsters never wait for the player

        // The pet carries the same two-skill weapon, so its empty list comes from SetBattlePet and
        // not from missing data.
        var pet = Fighter(Row(weapon: weapon), BattleCamp.Attacker);
        pet.SetBattlePet();
        pet.EnterBattle();
        Assert.Empty(Skills(pet).m_Skills);
    }

    [Fact]
    public void AnEnergySkillIsReadyOnlyWithEnergyExactlyFullAndTellsThePartyOncePerFilling()
    {
        var refreshed = new List<(BattleSkill, bool)>();
        EventManager.BattleSkillRefresh.AddEventHandler((s, boy) => refreshed.Add((s, boy)));
        var boy = Member<PlayerBehaviour>(Row(r => r.MaxEnergy = 100f, new Weapon { Skill = Energy() }));
        boy.EnterBattle();
        var skill = Skills(boy).m_Skills[0];
        Assert.True(skill.needPlayerCtrl);
        var hp = Hp(boy);

        // 99.99 of 100 must not count as full, so readiness allows no rounding.
        hp.ChangeEnergy(99.99f);
        BattleClock.Step(0.1f, boy);
        Assert.False(skill.Ready);
        hp.ChangeEnergy(1f); // clamps to exactly 100
        BattleClock.Step(0.1f, boy);
        // The second step at full energy must not raise the refresh event again; Assert.Single
        // below depends on that.
        BattleClock.Step(0.1f, boy);
        Assert.True(skill.Ready);
        Assert.Equal((skill, true), Assert.Single(refreshed));

        // Emptying the bar and running one step re-arms the event, so the next filling raises it a
        // second time.
        hp.ChangeEnergy(-hp.Energy); // spent by the release
        BattleClock.Step(0.1f, boy);
        hp.ChangeEnergy(100f);
        BattleClock.Step(0.1f, boy);
        Assert.Equal(2, refreshed.Count);
    }

    /// <summary>
    /// Both fighters have a full bar in each row. The monster releases its skill even with both
    /// settings off. The boy does so only with automatic skills on; automatic attack alone is not
    /// enough for him.
    /// </summary>
    [Theory]
    // the attack choice with a full bar: automatic attack, automatic skills → whose skill is released
    [InlineData(false, false, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, true, true)]
    public void TheAttackChoiceReleasesAReadySkillThatNeedsNoPlayer(bool autoAttack, bool autoSkill, bool monsterReleases, bool boyReleases)
    {
        GameSetting.AutoAttack = autoAttack;
        GameSetting.AutoSkill = autoSkill;
        var enemy = Fighter(Row());
        var released = new List<BattleSkill>();
        BattleSkill.SkillReleased += released.Add;
        var monster = Fighter(Row(r => r.MaxEnergy = 100f, new Weapon { Skill = Energy() }), BattleCamp.Attacker);
        var boy = Member<PlayerBehaviour>(Row(r => r.MaxEnergy = 100f, new Weapon { Skill = Energy() }));
        foreach (var (fighter, expected) in new[] { (monster, monsterReleases), (boy, boyReleases) })
        {
            fighter.EnterBattle();
            fighter.SetTarget(enemy);
            Hp(fighter).ChangeEnergy(100f);
            BattleClock.Step(0.1f, fighter);
            var state = fighter.m_AIAttribute!.CheckAtkState();
            Assert.Equal(expected, state is ReleaseSkillState);
            if (state is ReleaseSkillState skillState) Assert.Same(Skills(fighter).m_Skills[0], skillState.m_BattleSkill);
        }
        // The release event has fired by the time the choice is made, although the test never
        // enters the returned state.
        Assert.Equal(boyReleases ? 2 : 1, released.Count);

        // the player's tap clears the flag; the end of the release gives the skill back to the player
        var skill = Skills(boy).m_Skills[0];
        skill.needPlayerCtrl = false;
        Assert.IsType<ReleaseSkillState>(boy.m_AIAttribute!.CheckAtkState());
        // Called directly, in place of running the state to its end. With the flag set again, the
        // next filling waits for a new tap unless automatic skills are on.
        skill.OnReleaseEnd();
        Assert.False(skill.Ready);
        Assert.True(skill.needPlayerCtrl);

        // no target, no skill
        monster.SetTarget(null);
        // Nothing here has ended the monster's release or spent its energy since the loop, so the
        // missing target is what rules the skill out.
        Assert.IsNotType<ReleaseSkillState>(monster.m_AIAttribute!.CheckAtkState());
    }

    [Fact]
    public void TheFirstReadySkillWinsUnlessALaterOneHasAHigherPriorityAndSilenceHidesThemAll()
    {
        // Chance(1f) is ready in every step and is installed first, so both skills compete and
        // only priority can put the energy skill ahead.
        var fighter = Fighter(Row(r => r.MaxEnergy = 100f, new Weapon { Skill = Chance(1f), StuntSkill = Energy() }));
        fighter.EnterBattle();
        Hp(fighter).ChangeEnergy(100f);
        BattleClock.Step(0.1f, fighter);
        Assert.IsType<EnergySkill>(fighter.GetReadyBattleSkill()); // energy beats chance whatever the order

        // The sids tell two skills of the same kind apart. Skill is installed before StuntSkill,
        // so the tie goes to 7.
        var two = Fighter(Row(r => r.MaxEnergy = 100f, new Weapon { Skill = Energy(7), StuntSkill = Energy(8) }));
        two.EnterBattle();
        Hp(two).ChangeEnergy(100f);
        BattleClock.Step(0.1f, two);
        Assert.Equal(7, two.GetReadyBattleSkill()!.SkillData.Sid); // equal priority: the first installed

        two.AddBattleBuff(new SilentBuff());
        Assert.Null(two.GetReadyBattleSkill());
    }

    [Fact]
    public void AChanceSkillIsReadyWithItsChanceOnlyInTheStepItIsRolled()
    {
        var fighter = Fighter(Row(weapon: new Weapon { Skill = Chance(0.05f) }));
        fighter.EnterBattle();
        var skill = Skills(fighter).m_Skills[0];
        int ready = 0, runs = 0, longest = 0;
        for (int i = 0; i < 4000; i++)
        {
            BattleClock.Step(0.02f, fighter);
            if (skill.Ready) { ready++; runs++; longest = Math.Max(longest, runs); }
            else runs = 0;
        }
        // 4000 steps at 0.05 give 200 on average with a standard deviation of about 14, so the
        // bounds lie more than four deviations away on either side.
        Assert.InRange(ready, 140, 260); // about one step in twenty
        // Each step rolls anew and drops the last result. If Ready stayed on after a hit, the runs
        // would grow long.
        Assert.True(longest < 4);

        // The two ends are exact: a chance of 0 is ready in none of the 50 steps, a chance of 1 in
        // all of them.
        foreach (var (value, always) in new[] { (0f, false), (1f, true) })
        {
            var sure = Fighter(Row(weapon: new Weapon { Skill = Chance(value) }));
            sure.EnterBattle();
            for (int i = 0; i < 50; i++)
            {
                BattleClock.Step(0.02f, sure);
                Assert.Equal(always, Skills(sure).m_Skills[0].Ready);
            }
        }
    }

    [Fact]
    public void ABattleStartSkillPlaysItsAnimationAtOnceAndLeavesAtTheNextStep()
    {
        // The skill's animation row 500 points to event row 1 through EventSids, so both tables
        // are filled before the skill is installed.
        SampleFactory.SetTable(typeof(AnimationEvent), new IJson[] { new AnimationEvent { Sid = 1 } });
        SampleFactory.SetTable(typeof(AnimationData), new IJson[] { new AnimationData { Sid = 500, Name = "Skill01", Length = 40, EventSids = "1", EventFrames = "18" } });
        var released = new List<BattleSkill>();
        BattleSkill.SkillReleased += released.Add;
        var fighter = Fighter(Row(weapon: new Weapon { Skill = new Skill { Sid = 3, TriggerType = 2, AnimationSid = 500 } }));
        fighter.EnterBattle();
        var skill = Assert.Single(Skills(fighter).m_Skills);
        // The release happens inside EnterBattle, before any step. The skill is not marked ready,
        // so it is not offered to the attack choice while it waits to be removed.
        Assert.Same(skill, Assert.Single(released));
        Assert.False(skill.Ready);
        Assert.False(skill.SkillAnimation!.CheckIsTriggerOver()); // the copy kept for a release is the skill's own
        BattleClock.Step(0.1f, fighter);
        Assert.Empty(Skills(fighter).m_Skills);
    }

    [Fact]
    public void AnUnknownTriggerTypeIsNamedAndNothingIsInstalled()
    {
        // No skill class answers to type 9. The error names sid 6 and type 9, that skill is
        // skipped, and the stunt skill is still installed.
        var fighter = Fighter(Row(weapon: new Weapon { Skill = new Skill { Sid = 6, TriggerType = 9 }, StuntSkill = Energy() }));
        fighter.EnterBattle();
        Assert.Contains("6 没有实现对应的技能类型:9", Messages(Engine.Diagnostics.LogSeverity.Error));
        Assert.IsType<EnergySkill>(Assert.Single(Skills(fighter).m_Skills));
        Assert.Null(Skills(fighter).AddBattleSkill(0));
    }
}
