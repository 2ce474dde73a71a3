/*
 * Puts buffs of many type numbers on test fighters and checks life, attributes, AI state and the
 * buff lists. Each test adds buffs through the fighter and moves time by hand with
 * BattleClock.Step, or with whole host frames for the summon. RemoveBattleBuff only queues a buff
 * and the next step destroys it, so a step stands between such a removal and its check, while
 * RemoveAllBattleBuff takes effect at once. The tests write static state such as Setting, the
 * battle lists and the sample tables, and rely on their xUnit collection not running its tests in
 * parallel.
 */
using GameFramwork;

namespace Game.Tests.Battle.Buffs;

/// <summary>What each kind does while it is held, what refuses a buff, and that no buff outlives its holder.</summary>
[Collection("GameStatics")]
public sealed class KindTests : BuffTest
{
    /// <summary>
    /// The first hit of 80 already exceeds the strength of 50, yet none of the remaining 30 reaches
    /// life. The broken shield stays subscribed until the next step, so the second hit is swallowed
    /// as well, and only the third takes 1000 down to 920.
    /// </summary>
    [Fact]
    public void AShieldAbsorbsEveryHitOfTheStepItBreaksInAndGoesAtTheNextStep()
    {
        var releaser = Fighter(Row(), BattleCamp.Attacker); // attack 100 × 0.5: strength 50
        var holder = Fighter(Row());
        var attacker = Fighter(Row(r => r.Atk = 80f), BattleCamp.Attacker); // 80 a hit against no defence
        Add(holder, Data(1, "0.5"), releaser);
        int ends = 0;
        BattleBuffMgr.BuffChanged += (e, _) => ends += e == BattleBuffMgr.BuffEventEnum.BuffEnd ? 1 : 0;

        Hit(attacker, holder, out _);
        Hit(attacker, holder, out _); // the same step: still absorbed
        Near(1000, Hp(holder).CurLife);
        Assert.Equal(new[] { DamageActionTypeEnum.Shield, DamageActionTypeEnum.Shield }, Shown.Select(s => s.Type));
        Assert.True(holder.HasBuff<ShieldBuff>());

        // The same buff stands in the queue twice, so the removal has to cope with duplicates; the
        // single BuffEnd counted below shows that it does.
        Assert.Equal(2, holder.BuffMgr!.m_LastFrameRemovedBuffList.Count); // queued by both hits
        BattleClock.Step(0.1f, holder);
        Assert.False(holder.HasBuff<ShieldBuff>());
        Assert.Equal(1, ends); // destroyed once
        Assert.Empty(Hp(holder).OnAmmoHit);
        Hit(attacker, holder, out _);
        Near(920, Hp(holder).CurLife);
    }

    /// <summary>
    /// The reduction turns a hit of 100 into 75, hence 925. The later shield has strength 100 × 10
    /// = 1000 and takes the next hit whole, so life stays there. The empty OnAmmoHit at the end
    /// shows that both buffs took their handlers off again.
    /// </summary>
    [Fact]
    public void ADamageReductionScalesHitsAndALaterShieldDecides()
    {
        var attacker = Fighter(Row(), BattleCamp.Attacker);
        var holder = Fighter(Row());
        Add(holder, Data(8, "0.25"));
        Hit(attacker, holder, out _);
        Near(925, Hp(holder).CurLife);
        Add(holder, Data(1, "10"), attacker);
        Hit(attacker, holder, out _);
        Near(925, Hp(holder).CurLife);
        holder.RemoveAllBattleBuff();
        Assert.Empty(Hp(holder).OnAmmoHit);
    }

    /// <summary>
    /// The first heal comes with the application itself, not after one interval. Heals at 0, 1 and
    /// 2 s give 500 + 3 × 10 = 530; one more at 3 s, past the end at 2.5 s, would show as 540.
    /// </summary>
    [Fact]
    public void ACureWithIntervalOneAndTwoAndAHalfSecondsHealsAtZeroOneAndTwo()
    {
        BattleClock.Set(0f);
        var holder = Fighter(Row()); // attack 100 × 0.1: 10 a heal
        Hp(holder).SetCurLife(K(500));
        Add(holder, Data(3, "1", "0.1", existTime: 2.5f));
        Near(510, Hp(holder).CurLife);
        for (int i = 0; i < 40; i++) BattleClock.Step(0.1f, holder); // to 4 s, past the end
        Near(530, Hp(holder).CurLife);
        Assert.False(holder.HasBuff<CureBuff>());
        Assert.Equal(3, Shown.Count(s => s.Type == DamageActionTypeEnum.AddHp));
    }

    /// <summary>
    /// A base value passed with the buff takes the place of the share of attack, so the 0.1 in the
    /// row has no part in the 74 healed. The level of 25 enters as the exponent 2.
    /// </summary>
    [Fact]
    public void APropsCureHealsItsBaseValueGrownByLevel()
    {
        Setting.装备成长系数 = 1.5f;
        var holder = Fighter(Row());
        Hp(holder).SetCurLife(K(100));
        holder.AddBattleBuff((Buff)Data(3, "1", "0.1").Clone(), 33, null, 25); // 33 × 1.5² = 74.25 → 74
        Near(174, Hp(holder).CurLife);
    }

    [Fact]
    public void DamageOverTimeIsTheReleasersAttackAgainstTheHoldersDefenceWithAFloorOfOne()
    {
        BattleClock.Set(0f);
        var releaser = Fighter(Row(r => r.DamageAdd = 0.5f), BattleCamp.Attacker);
        var holder = Fighter(Row(r => { r.Def = 20f; r.DamageReduce = 0.2f; }));
        Add(holder, Data(6, "0.5", "123"), releaser); // (100 − 20) × 1.5 ÷ 1.2 = 100, at once and every 0.5 s
        Near(900, Hp(holder).CurLife);
        BattleClock.Step(0.5f, holder);
        Near(800, Hp(holder).CurLife);
        // Attack 100 against defence 500 would be negative and is raised to one. A missing
        // releaser gives the same floor, so a damage buff without one still has a defined amount.
        Assert.Equal(KwInt.One, BattleBuff.CalculateBuffDamage(Dmg(releaser), Dmg(Fighter(Row(r => r.Def = 500f)))));
        Assert.Equal(KwInt.One, BattleBuff.CalculateBuffDamage(null, Dmg(holder)));
    }

    /// <summary>
    /// The refusal goes by the BuffKind of the offered row, not by its type. Purifying Debuff also
    /// turns away Control, but purifying Control lets Debuff through, so the relation is not
    /// symmetric.
    /// </summary>
    [Theory]
    // the purification's category; the categories of the buffs then offered; which are refused
    [InlineData(BuffKindEnum.Debuff, new[] { BuffKindEnum.Debuff, BuffKindEnum.Control, BuffKindEnum.InBuff }, new[] { true, true, false })]
    [InlineData(BuffKindEnum.Control, new[] { BuffKindEnum.Debuff, BuffKindEnum.Control, BuffKindEnum.InBuff }, new[] { false, true, false })]
    [InlineData(BuffKindEnum.InBuff, new[] { BuffKindEnum.Debuff, BuffKindEnum.Control, BuffKindEnum.InBuff }, new[] { false, false, true })]
    public void APurificationRefusesItsCategory(BuffKindEnum purify, BuffKindEnum[] offered, bool[] refused)
    {
        var holder = Fighter(Row());
        Add(holder, Data(4, ((int)purify).ToString()));
        // The types offered are 5, 7 and 9, three different kinds, so no offer meets a held buff
        // of its own kind and a null can only come from the purification.
        for (int i = 0; i < offered.Length; i++)
            Assert.Equal(refused[i], Add(holder, Data(5 + 2 * i, kind: offered[i], same: SameHanleTypeEnum.DoNothing)) is null);
    }

    /// <summary>
    /// Param1 selects the category and Param2 of 1 widens the clearing to the side of the holder.
    /// All three fighters carry the same three buffs, so whatever is left on each shows how far the
    /// clearing reached.
    /// </summary>
    [Fact]
    public void APurificationClearsItsCategoryFromTheHolderOrTheWholeSide()
    {
        var a = Fighter(Row(), BattleCamp.Attacker);
        var b = Fighter(Row(), BattleCamp.Attacker);
        var enemy = Fighter(Row());
        BattleSceneBehaviour.Defenders.Add(enemy);
        foreach (var f in new[] { a, b, enemy })
        {
            Add(f, Data(7, kind: BuffKindEnum.Debuff));
            Add(f, Data(5, kind: BuffKindEnum.Control));
            Add(f, Data(8, "0.1", kind: BuffKindEnum.InBuff));
        }
        Add(a, Data(4, "2", "1")); // debuffs and control buffs, side-wide
        // A buff taken off is held until the next step destroys it, so HasBuff is read only after
        // each fighter has stepped.
        BattleClock.Step(0.1f, a, b, enemy);
        foreach (var f in new[] { a, b })
        {
            Assert.False(f.HasBuff<PreventCureBuff>());
            Assert.False(f.HasBuff<SilentBuff>());
            Assert.True(f.HasBuff<ReduceInjuredBuff>());
        }
        Assert.True(enemy.HasBuff<PreventCureBuff>() && enemy.HasBuff<SilentBuff>());

        Add(enemy, Data(4, "1")); // beneficial ones, the holder alone
        BattleClock.Step(0.1f, enemy);
        Assert.False(enemy.HasBuff<ReduceInjuredBuff>());
        Assert.True(enemy.HasBuff<PreventCureBuff>());
    }

    /// <summary>
    /// While the stun is held, even a request for the Atk state is answered with the dizziness
    /// state, which keeps other code from moving the fighter out of it. The state after the stun
    /// depends on InBattle: IdleState in battle, MonsterNormalIdleState outside it.
    /// </summary>
    [Fact]
    public void DizzinessStunsUntilItEndsThenTheFighterFightsAgain()
    {
        BattleSceneBehaviour.InBattle = true;
        var holder = Fighter(Row());
        holder.SwitchToState(AIStateTypeEnum.Idle);
        var buff = Add(holder, Data(11, existTime: 1f))!;
        Assert.IsType<DizzinessState>(holder.CurAIState);
        Assert.IsType<DizzinessState>(holder.GetAIState(AIStateTypeEnum.Atk));
        holder.RemoveBattleBuff(buff);
        BattleClock.Step(0.1f, holder);
        Assert.IsType<IdleState>(holder.CurAIState);

        // a stun that ends because its fighter leaves battle hands it back to exploration
        Add(holder, Data(11));
        // The flag has to drop before ExitBattle, because ending the stun there picks the next
        // state by it.
        BattleSceneBehaviour.InBattle = false;
        holder.ExitBattle();
        Assert.IsType<MonsterNormalIdleState>(holder.CurAIState);
    }

    [Fact]
    public void RefusedBuffsAreNamedAndNumbersThatDoNotParseAreZero()
    {
        var holder = Fighter(Row());
        Assert.Null(Add(holder, Data(99)));
        Assert.Contains("未知的buff类型:99", Messages(Engine.Diagnostics.LogSeverity.Error));
        Assert.Null(holder.AddBattleBuff(null, 0, null, 0));
        Assert.Null(holder.AddBattleBuff(0, 0, null, 0)); // sid 0 is no buff, and not reported
        Assert.Null(holder.AddBattleBuff(42, 0, null, 0)); // a missing row is
        Assert.Contains(Messages(Engine.Diagnostics.LogSeverity.Error), m => m.Contains("42"));

        var missing = Data(7);
        missing.Path = "NoSuchEffect"; // reported by the pool; the buff holds without its effect
        Assert.NotNull(Add(holder, missing));
        Assert.Contains("加载资源错误,对象池中没有找到对应的资源:NoSuchEffect", Messages(Engine.Diagnostics.LogSeverity.Error));

        var shield = (ShieldBuff)Add(holder, Data(1, "lots"))!;
        Assert.Equal(KwInt.Zero, shield.m_Strength);
        // A number must parse as a whole: "2.9x" gives 0 and not 2, while "2.9" is cut down to 2.
        // NaN counts as unparsable too, which keeps it out of later arithmetic.
        Assert.Equal(0, Buff.ParamInt("2.9x"));
        Assert.Equal(2, Buff.ParamInt("2.9"));
        Assert.Equal(0f, Buff.ParamFloat("NaN"));

        Hp(holder).ReduceLife(K(5000), DamageActionTypeEnum.None); // the shield is spent by this; life is not
        // A spent shield goes on absorbing until it is removed, so without this call the second
        // blow of 5000 would not kill either.
        holder.RemoveAllBattleBuff();
        Hp(holder).ReduceLife(K(5000), DamageActionTypeEnum.None);
        Assert.True(holder.IsDie);
        Assert.Null(Add(holder, Data(7))); // a dead holder receives nothing
    }

    /// <summary>
    /// The three buffs leave traces that can be checked: the shield and the reduction subscribe to
    /// OnAmmoHit, and the attribute buff raises m_AtkAddPercent. The first is already queued when
    /// the holder is destroyed, so it could end twice or be missed; comparing the whole list rules
    /// out both.
    /// </summary>
    [Fact]
    public void NoBuffOutlivesItsHolder()
    {
        var ended = new List<BattleBuff>();
        BattleBuffMgr.BuffChanged += (e, b) => { if (e == BattleBuffMgr.BuffEventEnum.BuffEnd) ended.Add(b); };
        var holder = Fighter(Row());
        var buffs = new[] { Add(holder, Data(1, "1"))!, Add(holder, Data(2, "1", "0.5"))!, Add(holder, Data(8, "0.5"))! };
        // Both attributes are fetched before the holder is destroyed, so that what the buffs left
        // on them can be read afterwards.
        var hp = Hp(holder);
        var damage = Dmg(holder);
        holder.RemoveBattleBuff(buffs[0]); // queued, then the holder goes before its next step
        holder.DestroyHandler();

        Assert.Equal(buffs, ended); // each ended once, in the order held
        Assert.All(buffs, b => Assert.False(b.IsActive));
        Assert.Empty(hp.OnAmmoHit);
        Assert.Equal(0f, damage.m_AtkAddPercent);
        Assert.Null(holder.BuffMgr);
        Assert.Null(holder.AddBattleBuff((Buff)Data(7).Clone(), 0, null, 0));
    }

    /// <summary>
    /// Param1 is the Sid of the monster row and Param2 the number to summon. Places alternate sides
    /// and move outwards: one to the right, one to the left, then two to the right.
    /// </summary>
    [Fact]
    public void ASummonCallsItsMonstersRightAndLeftOfTheHolderIntoTheFight()
    {
        // The template names its component by a string, so the component types are registered
        // before the pool creates anything from it.
        Engine.Templates.ComponentTypes.Register(typeof(Returnable).Assembly);
        ResLoader.m_ResPool["Imp"] = new ResPool("Imp", Engine.Templates.ObjectTemplate.Parse(
            """{ "name": "Imp", "components": [ { "type": "GameFramwork.FightBehaviour" } ] }""", "Imp"));
        SampleFactory.SetTable(typeof(Monster), new IJson[] { new Monster { Sid = 5, Path = "Imp", Life = 100f, WeaponSid = 0 } });
        _ = BattleSceneBehaviour.Instance;
        var holder = Fighter(Row());
        holder.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        BattleSceneBehaviour.Defenders.Add(holder);

        Add(holder, Data(12, "5", "3"));
        Host.RunFrames(2);

        // The holder was put in the list first, so skipping one leaves the summoned monsters in
        // the order they joined.
        var summoned = BattleSceneBehaviour.Defenders.Skip(1).ToList();
        Assert.Equal(3, summoned.Count);
        var right = holder.Transform.Right;
        // The dot product with the right vector gives a signed distance, positive on the right.
        // Rounding to three places removes float noise before the exact comparison.
        Assert.Equal(new[] { 1f, -1f, 2f }, summoned.Select(f => MathF.Round(System.Numerics.Vector3.Dot(f.Transform.Position - holder.Transform.Position, right), 3)));
        Assert.All(summoned, f => Assert.IsType<IdleState>(f.CurAIState));
        Assert.All(summoned, f => Assert.Empty(f.m_BattleSkillMgr!.m_Skills));
        Assert.Empty(BattleSceneBehaviour.OtherBehaviours);
    }

    /// <summary>
    /// The stun is held here as well, but the state lookup still returns what was asked for, unlike
    /// in the dizziness test.
    /// </summary>
    [Fact]
    public void AFighterThatCanActWhileDizzyIsNotFrozen()
    {
        var holder = new Engine.Core.SceneObject("Boy", Host.World).AddComponent<ImmuneFighter>();
        holder.Init(Row(), BattleCamp.Attacker);
        holder.SwitchToState(AIStateTypeEnum.Idle);
        Add(holder, Data(11));
        Assert.IsType<IdleState>(holder.GetAIState(AIStateTypeEnum.Idle));
    }

    private sealed class ImmuneFighter : FightBehaviour
    {
        /// <summary>
        /// The name suggests the opposite, but true here means that a stun does not take over the
        /// states of the fighter.
        /// </summary>
        public override bool CanPropsLoseControl() => true;
    }
}
