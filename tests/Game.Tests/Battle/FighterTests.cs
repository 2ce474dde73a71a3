/*
 * Follows a fighter from its table row to its working components: level scaling, copied weapons
 * and animations, cool-downs and speeds. Rows are either built directly or stored with SetTable
 * and copied with GetInstance; Fighter then creates the components, which the tests fetch by exact
 * type through GetAttribute. Battle time stays at 0, so elapsed time is imitated by moving
 * m_LastAttackTime back. The difficulty factors and the pause flag are static settings, and a test
 * sets them before the call that reads them.
 */
using Engine.Diagnostics;
using GameFramwork;

namespace Game.Tests.Battle;

/// <summary>Fighter rows (real numbers, level scaling, weapon copies), the attribute components and the weapon's cool-down.</summary>
[Collection("GameStatics")]
public sealed class FighterTests : BattleTest
{
    /// <summary>
    /// The first factor is raised to level ÷ 5 in whole numbers, the second to the remainder minus
    /// 1. Level 7 gives 2^1 × 3^1 = 6, and level 10 gives 2^2 × 3^−1 = 4/3, so the factor falls
    /// back at each multiple of five.
    /// </summary>
    [Theory]
    [InlineData(0, 1f / 3f)] // p(2, 0) × p(3, −1)
    [InlineData(1, 1f)]
    [InlineData(4, 27f)]
    [InlineData(5, 2f / 3f)]
    [InlineData(7, 6f)]
    [InlineData(10, 4f / 3f)]
    public void LevelScalingTakesOneFactorPerFiveLevelsAndOneWithinThem(int level, float expected)
    {
        Setting.关卡难度系数1 = 2f;
        Setting.关卡难度系数2 = 3f;
        var factor = Fightable.LevelFactor(level);
        Assert.Equal(expected, factor.Value * Math.Pow(10, factor.Digits), 4);
    }

    [Fact]
    public void ADefenderIsScaledFromItsBaseNumbersEveryTimeAndAnAttackerIsNot()
    {
        Setting.关卡难度系数2 = 2f; // level 1: p(2, −1) halves
        var row = Row(r => { r.Atk = 100f; r.Life = 1000f; r.Def = 40f; r.RoundSpeed = 3f; });
        // The second call must start again from the base numbers: attack stays at 50, where
        // scaling the scaled value would give 25. Speed is not scaled.
        row.BattleInit(BattleCamp.Defender);
        row.BattleInit(BattleCamp.Defender);
        // powers are taken through logarithms, so compare to a few digits
        Assert.Equal(new[] { 50.0, 500.0, 20.0, 3.0 }, new[] { row.RealAtk, row.RealLife, row.RealDef, row.RealSpeed }.Select(D),
            new Tolerance());
        Assert.Equal(BattleCamp.Defender, row.BattleCamp);

        var party = Row(r => r.Atk = 100f);
        party.BattleInit(BattleCamp.Attacker);
        Assert.Equal(K(100), party.RealAtk);
    }

    private static double D(KwInt v) => v.Value * Math.Pow(10, v.Digits);

    /// <summary>
    /// Allows a relative error of 1e-4, for example 0.05 at 500, and the same figure as an absolute
    /// error below 1. The constant hash keeps the rule that equal values have equal hashes, which a
    /// tolerance could not otherwise meet.
    /// </summary>
    private sealed class Tolerance : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) <= 1e-4 * Math.Max(1, Math.Abs(y));
        public int GetHashCode(double obj) => 0;
    }

    [Fact]
    public void ACopiedRowGetsItsOwnWeaponAndAMissingWeaponIsReported()
    {
        SampleFactory.SetTable(typeof(Weapon), new IJson[] { new Weapon { Sid = 1, Range = 2.5f } });
        SampleFactory.SetTable(typeof(Monster), new IJson[] { new Monster { Sid = 1, WeaponSid = 1 }, new Monster { Sid = 2, WeaponSid = 6 } });
        var copy = SampleHelper.GetInstance<Monster>(1)!;
        Assert.NotNull(copy.Weapon);
        Assert.NotSame(SampleHelper.Get<Monster>(1)!.Weapon, copy.Weapon);
        // The fighter's range is its weapon's range.
        Assert.Equal(2.5f, copy.Range);
        Assert.Equal(K(100), copy.RealAtk); // the default attack

        var broken = SampleHelper.GetInstance<Monster>(2)!;
        Assert.Null(broken.Weapon);
        Assert.Contains("没有找到Weapon对应的sid:6", Messages(LogSeverity.Error));
        // A row without a weapon still makes a fighter; the attack checks must answer false
        // instead of failing on the null.
        var fighter = Fighter(broken);
        Assert.False(fighter.CanAtk()); // no weapon, no attacks
        Assert.False(fighter.TargetInRange());
    }

    [Fact]
    public void CharacterWritersSetTheRealNumbersAndRates()
    {
        var boy = new Character();
        boy.Init();
        boy.SetAtk(K(321));
        boy.SetLife(K(5000));
        boy.SetParryCoefficient(0.4f);
        boy.SetPunctureDamage(2f);
        Assert.Equal((K(321), K(5000), 0.4f, 2f), (boy.RealAtk, boy.RealLife, boy.ParryCoefficient, boy.PunctureDamage));
    }

    [Fact]
    public void EveryComponentExistsByExactKindAndTheAiHasTheWeapon()
    {
        var fighter = Fighter(Row(weapon: new Weapon()));
        Assert.NotNull(fighter.GetAttribute<WeaponAttribute>());
        Assert.NotNull(fighter.GetAttribute<NormalAttribute>());
        // The components share one instance: damage has to land on the same life the fighter
        // reports, and the AI has to ask the same weapon whose cool-down is running.
        Assert.Same(fighter.GetAttribute<HPAttribute>(), fighter.GetAttribute<DamageAttribute>()!.m_HPAttribute);
        Assert.Same(fighter.GetAttribute<WeaponAttribute>(), fighter.GetAttribute<AIAttribute>()!.m_WeaponAttribute);
        Assert.Null(fighter.GetAttribute<IBattleAttribute>()); // exact kinds only
        Assert.Equal(K(1000), Hp(fighter).CurLife);
    }

    [Fact]
    public void TheCoolDownRunsFromTheEndOfTheLastAttack()
    {
        var fighter = Fighter(Row(weapon: new Weapon { AttackCD = 2f }));
        var weapon = fighter.GetAttribute<WeaponAttribute>()!;
        Assert.True(weapon.CanAtk()); // ready at once
        weapon.OnAttackEnd(); // at battle time 0
        Assert.False(weapon.CanAtk());
        // Battle time is still 0, so this makes 2 seconds pass, and a cool-down that is exactly
        // over counts as ready.
        weapon.m_LastAttackTime = -2f; // two seconds later
        Assert.True(weapon.CanAtk());
        // The change also applies to a cool-down already started: 2 × 1.5 = 3 seconds with only 2
        // gone, so the weapon is blocked again.
        weapon.SetAttackCDAddPercent(0.5f);
        Assert.Equal(3f, weapon.AttackCD);
        Assert.False(weapon.CanAtk());
    }

    [Fact]
    public void AttackAnimationsArePrivateCopiesAndNoneIsAnError()
    {
        SampleFactory.SetTable(typeof(AnimationEvent), new IJson[] { new AnimationEvent { Sid = 1 }, new AnimationEvent { Sid = 2 } });
        // Events and frames are matched by position: event 1 fires at frame 12, which is 12 ÷ 30 =
        // 0.4 s, event 2 has no frame, and event 9 is not in the table.
        SampleFactory.SetTable(typeof(AnimationData), new IJson[]
        {
            new AnimationData { Sid = 10, Name = "Attack01", Length = 30, EventSids = "1,2,9", EventFrames = "12" },
        });
        // Animation 11 does not exist, so 10 is the only candidate and the random choice is
        // certain.
        var fighter = Fighter(Row(weapon: new Weapon { Sid = 4, AnimationSids = "10,11" }));
        var chosen = fighter.GetAttribute<WeaponAttribute>()!.GetRandomAtkAnimation()!;
        Assert.NotSame(SampleHelper.Get<AnimationData>(10), chosen);
        Assert.Equal(1f, chosen.Length);
        // the missing event is skipped; the one without a frame fires at the start
        Assert.Equal(new[] { 0.4f, 0f }, chosen.Events.Select(e => e.m_TriggerTime));
        // The copy goes down to the events, so changing one in battle leaves the table's animation
        // alone.
        Assert.NotSame(SampleHelper.Get<AnimationData>(10)!.Events[0], chosen.Events[0]);

        var bare = Fighter(Row(weapon: new Weapon { Sid = 5 }));
        Assert.Null(bare.GetAttribute<WeaponAttribute>()!.GetRandomAtkAnimation());
        Assert.Contains("没有配置攻击动画:5", Messages(LogSeverity.Error));
    }

    [Fact]
    public void APooledFighterGivenAnotherRowFightsWithThatRowsWeapon()
    {
        var fighter = Fighter(Row(weapon: new Weapon { Sid = 1, AttackCD = 1f }));
        // Starts the first weapon's cool-down. If Init kept that time, the new weapon with its 4
        // seconds would not be ready below.
        fighter.GetAttribute<WeaponAttribute>()!.OnAttackEnd();
        fighter.Init(Row(weapon: new Weapon { Sid = 2, AttackCD = 4f }), BattleCamp.Defender);
        var weapon = fighter.GetAttribute<WeaponAttribute>()!;
        Assert.True(weapon.CanAtk()); // a new row starts ready
        Assert.Equal(2, weapon.Weapon!.Sid);
        Assert.Equal(4f, weapon.AttackCD);
    }

    [Fact]
    public void RandomAttributeValuesCoverTheirRangeFromTheSeededSource()
    {
        var info = new EquipRandomInfo { Min = 2f, Max = 3f };
        var values = Enumerable.Range(0, 200).Select(_ => info.GetRandomValue()).ToList();
        Assert.All(values, v => Assert.InRange(v, 2f, 3f));
        // More than 100 different values in 200 draws rules out a source that repeats a few
        // values, such as whole numbers only.
        Assert.True(values.Distinct().Count() > 100);
    }

    [Fact]
    public void SpeedsFollowThePetsRunSpeedAndTheTimeScale()
    {
        var normal = Fighter(Row(r => { r.RunSpeed = 5f; r.PetRunSpeed = 8f; r.MoveSpeed = 2f; r.RunAngularSpeed = 720f; }))
            .GetAttribute<NormalAttribute>()!;
        // Running uses RunSpeed, 5, even though PetRunSpeed is set to 8, and walking uses
        // MoveSpeed. While the battle is paused the running speed reads 0.
        Assert.Equal((5f, 2f, 720f), (normal.GetSpeed(true), normal.GetSpeed(false), normal.GetAngularSpeed(true)));
        BattleSceneBehaviour.PauseBattle = true;
        Assert.Equal(0f, normal.GetSpeed(true));
    }
}
