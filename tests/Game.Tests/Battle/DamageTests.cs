/*
 * Sends hits between two fighters built by the inherited helpers and checks four results: the
 * amount returned, the outcome type, the life left and the numbers recorded in Shown. Most tests
 * go through Hit, while reflection, death and tracing call the target's OnAmmoHit, whose return
 * value is the state the fighter should enter. The default row has attack 100, defence 0 and life
 * 1000, so expected values can be worked out from the few fields a test overrides. Shown and the
 * installed modifiers accumulate within a test, so they are cleared wherever a later check must
 * stand alone. The shared xUnit collection keeps these classes from running in parallel over the
 * same static game state.
 */
using GameFramwork;

namespace Game.Tests.Battle;

/// <summary>The damage formula, the outcome roll and what reaches life: shields, modifiers, floors and clamps.</summary>
[Collection("GameStatics")]
public sealed class DamageTests : BattleTest
{
    /// <summary>
    /// With 100 against 100 the formula gives 10000 ÷ 200 = 50. The floor comes after the
    /// multiplier, so 100 × 0 = 0 is raised to 1, and 0 against 0 must also end at 1 instead of an
    /// undefined quotient.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 1f, 100.0)] // Atk² ÷ (Atk + Def)
    [InlineData(100f, 100f, 1f, 50.0)]
    [InlineData(0f, 0f, 1f, 1.0)] // nothing to divide: the floor of one
    [InlineData(0f, 50f, 1f, 1.0)]
    [InlineData(100f, 0f, 0f, 1.0)] // a plain hit with multiplier 0 still deals one
    [InlineData(100f, 0f, 2.5f, 250.0)]
    public void BaseDamageIsAttackSquaredOverAttackPlusDefenceNeverBelowOne(float atk, float def, float damagePer, double expected)
    {
        var attacker = Fighter(Row(r => r.Atk = atk), BattleCamp.Attacker);
        var target = Fighter(Row(r => r.Def = def));

        var damage = Hit(attacker, target, out var type, damagePer);

        Assert.Equal(DamageActionTypeEnum.None, type);
        // KwInt keeps a number as Value × 10^Digits, for example 50 as 5 and 1, so the plain
        // amount has to be rebuilt before comparing.
        Assert.Equal(expected, damage.Value * Math.Pow(10, damage.Digits), 6);
        Assert.Equal(K(1000) - damage, Hp(target).CurLife);
    }

    [Fact]
    public void BonusesAndRestraintMultiplyTheBaseDamage()
    {
        var sword = new Weapon { AttackType = AttackTypeEnum.Sharps };
        var attacker = Fighter(Row(r => r.DamageAdd = 0.5f, sword), BattleCamp.Attacker);
        // (1 + 0.5) ÷ (1 + 0.25) × 1.2 for a sharp weapon against defence type 3
        var target = Fighter(Row(r => { r.DamageReduce = 0.25f; r.DefenseType = 3; }));
        // 100 × 1.5 ÷ 1.25 × 1.2 = 144, held as 1.44 with an exponent of 2, which is why Value is
        // multiplied by 100 here.
        Assert.Equal(144.0, Hit(attacker, target, out _).Value * 100, 4);
    }

    /// <summary>
    /// The attack type picks the row and the defence type the position in it. A position outside
    /// the row, negative ones included, or a type without a row must answer the neutral 1 and not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(AttackTypeEnum.Sharps, 0, 1.0f)]
    [InlineData(AttackTypeEnum.Sharps, 1, 0.8f)]
    [InlineData(AttackTypeEnum.Sharps, 3, 1.2f)]
    [InlineData(AttackTypeEnum.Sharps, 7, 1.0f)] // beyond the row
    [InlineData(AttackTypeEnum.Sharps, -1, 1.0f)]
    [InlineData(AttackTypeEnum.Blunt, 2, 1.2f)]
    [InlineData(AttackTypeEnum.Blunt, 3, 0.8f)]
    [InlineData(AttackTypeEnum.Firearm, 1, 1.2f)]
    [InlineData(AttackTypeEnum.Firearm, 2, 0.8f)]
    [InlineData((AttackTypeEnum)9, 1, 1.0f)] // no row for the type
    public void RestraintTable(AttackTypeEnum attack, int defense, float expected) =>
        Assert.Equal(expected, DamageAttribute.GetRestraintRelationship(attack, defense));

    /// <summary>
    /// The roll is compared with each chance in the order puncture, dodge, parry, reflection, and
    /// every chance it passes is subtracted. For 0.65 that leaves 0.45, then 0.25, then 0.05, which
    /// is within the reflection chance of 0.1; 0.7 ends at 0.1 against a chance of 0, so nothing
    /// special happens.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0.3f, 0.3f, 0f, 0f, DamageActionTypeEnum.Dodge)] // 0.45 − 0.3 = 0.15 ≤ 0.3
    [InlineData(0.3f, 0.3f, 0.3f, 0f, 0f, DamageActionTypeEnum.Puncture)] // the ends count
    [InlineData(1f, 1f, 1f, 0f, 0f, DamageActionTypeEnum.Puncture)] // a sure critical hit leaves no dodge
    [InlineData(0.7f, 0.2f, 0.2f, 0.2f, 0f, DamageActionTypeEnum.None)]
    [InlineData(0.55f, 0.2f, 0.2f, 0.2f, 0f, DamageActionTypeEnum.Parry)]
    [InlineData(0.65f, 0.2f, 0.2f, 0.2f, 0.1f, DamageActionTypeEnum.AntiInjury)]
    [InlineData(0f, 0f, 0f, 0f, 0f, DamageActionTypeEnum.Puncture)] // r = 0 is within a chance of 0
    public void OutcomeRollConsumesEachChanceInTurn(float r, float puncture, float dodge, float parry, float anti,
        DamageActionTypeEnum expected) =>
        Assert.Equal(expected, DamageAttribute.Roll(r, puncture, dodge, parry, anti));

    [Fact]
    public void OutcomesChangeTheAmount()
    {
        var attacker = Fighter(Row(r => { r.PunctureRate = 1f; r.PunctureDamage = 1.5f; }), BattleCamp.Attacker);
        var target = Fighter(Row(r => r.DodgyRate = 1f));
        // The base of 100 is multiplied by PunctureDamage: 100 × 1.5 = 150.
        Assert.Equal(K(150), Hit(attacker, target, out var type)); // critical beats the sure dodge
        Assert.Equal(DamageActionTypeEnum.Puncture, type);

        var plain = Fighter(Row(), BattleCamp.Attacker);
        var dodger = Fighter(Row(r => r.DodgyRate = 1f));
        // The critical hit above has already left its number, so the list is emptied for the
        // Single check on the dodge.
        Shown.Clear();
        // A dodge gives exactly 0; the floor of one must not lift it back to 1.
        Assert.Equal(KwInt.Zero, Hit(plain, dodger, out type));
        Assert.Equal(DamageActionTypeEnum.Dodge, type);
        Assert.Equal((dodger, KwInt.Zero, DamageActionTypeEnum.Dodge), Assert.Single(Shown)); // exactly 0, still shown
        Assert.Equal(K(1000), Hp(dodger).CurLife);

        // ParryCoefficient is the share taken away, not the share let through: 1 leaves 0, again
        // below the usual floor, and 0.25 leaves 75 of 100.
        var parrier = Fighter(Row(r => { r.ParryRate = 1f; r.ParryCoefficient = 1f; }));
        Assert.Equal(KwInt.Zero, Hit(plain, parrier, out type));
        Assert.Equal(DamageActionTypeEnum.Parry, type);
        var halfParrier = Fighter(Row(r => { r.ParryRate = 1f; r.ParryCoefficient = 0.25f; }));
        Assert.Equal(K(75), Hit(plain, halfParrier, out _));
    }

    [Fact]
    public void AReflectedHitHurtsTheAttackerByTheReflectorsShareUnrolled()
    {
        var attacker = Fighter(Row(r => { r.PunctureRate = 0f; r.DodgyRate = 1f; }), BattleCamp.Attacker);
        // The reflector still takes the full 100, and 100 × 0.5 = 50 goes back to the attacker.
        var reflector = Fighter(Row(r => { r.AntiInjuryRate = 1f; r.AntiInjuryCoefficient = 0.5f; }, new Weapon { AttackType = AttackTypeEnum.Blunt }));
        // the attacker's own dodge chance plays no part in a reflection; Blunt against defence type 0 is 1
        var reaction = reflector.OnAmmoHit(new HitEvent(attacker, 1f, 0));

        // A fighter that survives answers BeHit; one that is dead answers Death, as the test of
        // death below shows.
        Assert.Equal(AIStateTypeEnum.BeHit, reaction);
        Assert.Equal(K(900), Hp(reflector).CurLife);
        Assert.Equal(K(950), Hp(attacker).CurLife);
        Assert.Contains((attacker, K(50), DamageActionTypeEnum.AntiInjury), Shown);
    }

    [Fact]
    public void WithTwoModifiersTheLastInstalledDecidesAndAShieldShowsOneNumber()
    {
        var attacker = Fighter(Row(), BattleCamp.Attacker);
        var target = Fighter(Row());
        var seen = new List<KwInt>();
        // Each modifier receives the incoming amount and returns what should be taken from life.
        // The results are not chained: the 50 from this one is dropped because the next modifier
        // answers last, and a chain would have recorded 100 and then 50.
        Hp(target).OnAmmoHit.Add(d => { seen.Add(d); return d * 0.5; }); // a damage-reduction buff
        Hp(target).OnAmmoHit.Add(d => { seen.Add(d); return KwInt.Zero; }); // then a shield
        // The modifier above keeps life whole, while the buff makes the number appear under the
        // Shield type. That number is the computed 100, although life loses nothing.
        target.AddBattleBuff(new ShieldBuff());

        var damage = Hit(attacker, target, out _);

        Assert.Equal(K(100), damage); // the computed amount is answered; the modifiers decide what reaches life
        Assert.Equal(new[] { K(100), K(100) }, seen); // each modifier sees the incoming amount
        Assert.Equal(K(1000), Hp(target).CurLife);
        Assert.Equal((target, K(100), DamageActionTypeEnum.Shield), Assert.Single(Shown));
    }

    [Fact]
    public void LifeStaysWithinZeroAndItsMaximumAndDeathComesOnce()
    {
        var attacker = Fighter(Row(r => r.Atk = 5000f), BattleCamp.Attacker);
        var target = Fighter(Row());
        var hp = Hp(target);
        // The negated amount would take life from 1000 to 1100, so this exercises the upper clamp.
        hp.OnAmmoHit.Add(static d => -d); // a modifier that would heal
        Hit(attacker, target, out _);
        Assert.Equal(K(1000), hp.CurLife);
        // Without modifiers the next hit lands in full: 5000² ÷ 5000 = 5000 against 1000 life,
        // which must stop at 0 and not go negative.
        hp.OnAmmoHit.Clear();

        Hit(attacker, target, out _);
        Assert.Equal(KwInt.Zero, hp.CurLife);
        Assert.True(hp.IsDie);
        Assert.Equal(0f, hp.LifePercent);
        Assert.IsType<DeathState>(target.CurAIState);

        // Once dead, a further hit only answers Death, and the ordinary healing calls below are
        // ignored, so neither can bring the fighter back.
        Assert.Equal(AIStateTypeEnum.Death, target.OnAmmoHit(new HitEvent(attacker, 1f, 0)));
        hp.AddHP(K(100));
        hp.ChangeCurLife(K(100));
        Assert.Equal(KwInt.Zero, hp.CurLife);

        // The argument is a share of maximum life, 0.25 × 1000 = 250, and this call does work on a
        // dead fighter. A share of 5 is cut at the maximum.
        hp.AddHPInCampsite(0.25f); // the revival path
        Assert.False(hp.IsDie);
        Assert.Equal(K(250), hp.CurLife);
        hp.AddHPInCampsite(5f);
        Assert.Equal(K(1000), hp.CurLife);
        Assert.Equal(1f, hp.LifePercent);
    }

    [Fact]
    public void HealingIsRefusedUnderPreventCureAndShowsNoNumber()
    {
        var target = Fighter(Row());
        var hp = Hp(target);
        // SetCurLife writes the value without showing a number, so Shown is still empty when it is
        // checked below.
        hp.SetCurLife(K(400));
        target.AddBattleBuff(new PreventCureBuff());
        // Both overloads must be refused, the one taking an amount and the one taking a float.
        hp.AddHP(K(100));
        hp.AddHP(0.5f);
        Assert.Equal(K(400), hp.CurLife);
        Assert.Empty(Shown);

        // The refusal lasts only as long as the buff: the same call now takes 400 to 500 and shows
        // its number.
        target.RemoveAllBattleBuff();
        hp.AddHP(K(100));
        Assert.Equal(K(500), hp.CurLife);
        Assert.Equal((target, K(100), DamageActionTypeEnum.AddHp), Assert.Single(Shown));
        Assert.Equal(0.5f, hp.LifePercent);
    }

    [Fact]
    public void EnergyClampsAndASkillNeedsItExactlyFull()
    {
        var hp = Hp(Fighter(Row(r => r.MaxEnergy = 100f)));
        // 99.99 of 100 is not enough for a skill. The next 20 would make 119.99 and is cut to 100,
        // and the later loss of 500 stops at 0.
        hp.ChangeEnergy(99.99f);
        Assert.False(hp.CanReleaseSkill);
        hp.ChangeEnergy(20f);
        Assert.Equal(100f, hp.Energy);
        Assert.True(hp.CanReleaseSkill);
        hp.ChangeEnergy(-500f);
        Assert.Equal(0f, hp.Energy);
    }

    [Fact]
    public void AHitFromAReleaserWithoutADamageComponentDealsNothing()
    {
        var target = Fighter(Row());
        // The calculation is called directly with no releaser. It must answer zero with no
        // outcome, so the floor of one does not apply when there is no attack to read.
        var damage = target.GetAttribute<DamageAttribute>()!.CalculateDamage(new HitEvent(null, 1f, 0), out var type);
        Assert.Equal(KwInt.Zero, damage);
        Assert.Equal(DamageActionTypeEnum.None, type);
        Assert.Equal(K(1000), Hp(target).CurLife);
    }

    [Fact]
    public void BuffModifiersChangeEffectiveAttackDefenceAndChances()
    {
        var attacker = Fighter(Row(), BattleCamp.Attacker);
        var target = Fighter(Row(r => r.Def = 100f));
        var a = attacker.GetAttribute<DamageAttribute>()!;
        a.SetAtkAddPercent(0.5f);
        // The two halves add up to 100 × (1 + 0.5 + 0.5) = 200, where compounding would give 225.
        // Against defence 100 × (1 + 1) = 200 the hit is 40000 ÷ 400 = 100.
        a.SetAtkAddPercent(0.5f); // additive: attack 200
        target.GetAttribute<DamageAttribute>()!.SetDefAddPercent(1f); // defence 200
        Assert.Equal(K(100), Hit(attacker, target, out _));
    }

    [Fact]
    public void TheHitTraceWritesOneLinePerHitAndOneForTheReflection()
    {
        var attacker = Fighter(Row(), BattleCamp.Attacker);
        // The hit is 100² ÷ (100 + 100) = 50 and its reflection 50 × 0.5 = 25; these are the two
        // amounts read back from the trace.
        var reflector = Fighter(Row(r => { r.AntiInjuryRate = 1f; r.AntiInjuryCoefficient = 0.5f; r.Def = 100f; }));
        var text = new StringWriter();
        using (var trace = new HitTrace(Host.World, text))
        {
            reflector.OnAmmoHit(new HitEvent(attacker, 1f, 0));
            // Disposing the trace ends the recording, so the hit after this block must not add a
            // third line.
            Assert.Equal(2, trace.Lines);
        }
        reflector.OnAmmoHit(new HitEvent(attacker, 1f, 0)); // no longer traced
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        using var hit = System.Text.Json.JsonDocument.Parse(lines[0]);
        var args = hit.RootElement.GetProperty("args");
        Assert.Equal("Hit", hit.RootElement.GetProperty("event").GetString());
        Assert.Equal("AntiInjury", args.GetProperty("type").GetString());
        // 50 is written as 5.0 with an exponent of 1, and the life before the hit, 1000, as 1.0
        // with an exponent of 3.
        Assert.Equal(5.0, args.GetProperty("damage").GetProperty("Value").GetDouble(), 6);
        Assert.Equal(1, args.GetProperty("damage").GetProperty("Digits").GetInt32());
        Assert.Equal(1.0, args.GetProperty("lifeBefore").GetProperty("Value").GetDouble());
        Assert.Equal(3, args.GetProperty("lifeBefore").GetProperty("Digits").GetInt32());
        Assert.False(args.GetProperty("modified").GetBoolean());
        // The hit is written before its reflection, so the second line carries the 25, whose Value
        // is 2.5.
        using var reflected = System.Text.Json.JsonDocument.Parse(lines[1]);
        Assert.Equal("AntiInjury", reflected.RootElement.GetProperty("args").GetProperty("type").GetString());
        Assert.Equal(2.5, reflected.RootElement.GetProperty("args").GetProperty("damage").GetProperty("Value").GetDouble(), 6);
    }
}
