/*
 * Fires animation events against fighters standing on the x axis and checks when they trigger,
 * whom they choose, what the holder gains and what the target shows. Most tests place fighters
 * with Placed, set the holder's target where the event needs one, and call Fired, which loads the
 * rows as tables and updates a one-event clip at time 0. Tests of timing and target choice drive
 * the clip or the event by hand instead. Tables, pools and the list of defenders are static, so
 * the class sits in the GameStatics collection, whose tests run one after another. Fighters start
 * with 1000 life and a plain hit takes 100, so K(900) means one hit.
 */
using System.Numerics;
using GameFramwork;

namespace Game.Tests.Battle.Hits;

/// <summary>When events fire, whom they hit, what a hit gives the holder and how the target reacts.</summary>
[Collection("GameStatics")]
public sealed class AnimationEventTests : HitsTest
{
    [Fact]
    public void EventsFireAtTheirFramesAndThoseWithoutAFrameAtTheStart()
    {
        var holder = Placed(0f, BattleCamp.Attacker);
        holder.SetTarget(Placed(1f));
        // The rows name hit row 9, which is not loaded, so the test also covers an event that has
        // to work with a null m_HitEventInfo.
        var rows = new[] { 1, 2, 3 }.Select(sid => new AnimationEvent { Sid = sid, Type = AnimationEventTypeEnum.Damage, HitEventSid = 9 }).ToArray();
        // Sid 7 has no row; the hit row 9 is missing too.
        var data = Animation(holder, "1,7,2,3", "15,30", rows);

        // Sids and frames pair up by position before missing rows are dropped: 1 takes frame 15,
        // which is 0.5 s at 30 frames a second, and 7 takes frame 30. Were 7 dropped first, event
        // 2 would inherit frame 30 and fire at 1 s instead of 0.
        Assert.Equal(new[] { 0.5f, 0f, 0f }, data.Events.Select(e => e.m_TriggerTime)); // 7 skipped: 2 and 3 have no frame
        Assert.All(data.Events, e => Assert.Null(e.m_HitEventInfo));
        // Time 0 is enough for the two events without a frame. The first is still pending, and one
        // pending event keeps the whole clip from being over.
        data.UpdateEvents(0f);
        Assert.Equal(new[] { false, true, true }, data.Events.Select(e => e.IsTrigger));
        Assert.False(data.CheckIsTriggerOver());
        // 0.49 is just short of the trigger time and 0.5 exactly on it, so the comparison has to
        // include the trigger time itself.
        data.UpdateEvents(0.49f);
        Assert.False(data.Events[0].IsTrigger);
        data.UpdateEvents(0.5f);
        Assert.True(data.CheckIsTriggerOver());
        Assert.Equal(3, Shown.Count(s => s.Type == DamageActionTypeEnum.None)); // each fired once

        // Setting the holder again rearms the events by clearing both flags; with the flags left
        // set, a repeated attack would not hit a second time.
        data.SetHolder(holder); // the clip runs again
        Assert.All(data.Events, e => Assert.False(e.IsTrigger || e.IsTriggerOver));
        Assert.True(new AnimationData().CheckIsTriggerOver()); // no events
    }

    [Fact]
    public void AWeaponHitGivesEnergyPerTargetAndAnAreaHitOnThreeGivesItThreeTimes()
    {
        // MaxEnergy is far above the 21 expected, so a cap on energy cannot hide a wrong number of
        // gains.
        var holder = Placed(0f, BattleCamp.Attacker, r => { r.EachEnergy = 7f; r.MaxEnergy = 100f; });
        // The one at -2.5 shows that range is measured as a distance to both sides, not only ahead
        // of the holder.
        var near = new[] { Placed(1f), Placed(2f), Placed(-2.5f) };
        var far = Placed(4f);
        // Well inside the range but without life, so it must not count as a target; a fourth gain
        // would make the energy 28.
        var dead = Placed(0.5f);
        Hp(dead).SetCurLife(KwInt.Zero);

        Fired(holder, new AnimationEvent { Type = AnimationEventTypeEnum.Damage, FindTargetType = FindTargetTypeEnum.Range, Range = 3f });

        // Three living targets within 3 units times EachEnergy 7 gives 21.
        Assert.Equal(21f, Hp(holder).Energy);
        Assert.All(near, f => Assert.Equal(K(900), Hp(f).CurLife));
        Assert.Equal(K(1000), Hp(far).CurLife);

        // The row's own 0 counts (the global gain is for fighters without a row); skill and prop hits give none.
        var rowless = Placed(0f, BattleCamp.Attacker);
        rowless.SetTarget(near[0]);
        var e = Fired(rowless, new AnimationEvent { Type = AnimationEventTypeEnum.Damage });
        Assert.Equal(0f, Hp(rowless).Energy); // the row says 0 and it is the row that counts
        // The same event is handed to the holder that does gain energy, so an unchanged 21
        // afterwards speaks for the skill and prop settings and not for a row with zero gain.
        e.Reset();
        e.SetHolder(holder);
        e.IsSkill = 1;
        e.Trigger();
        e.IsSkill = 0;
        e.PropsLevel = 1;
        e.PropsBaseValue = 50;
        e.Trigger();
        Assert.Equal(21f, Hp(holder).Energy);
    }

    [Fact]
    public void ACurrentTargetEventWithoutATargetDoesNothingButEnds()
    {
        // The second fighter is a defender within reach, but SetTarget is not called. The default
        // way of finding a target must not fall back to the nearest enemy, and the event must
        // still end, or the clip would wait for it for good.
        var holder = Placed(0f, BattleCamp.Attacker);
        Placed(1f);
        var e = Fired(holder, new AnimationEvent { Type = AnimationEventTypeEnum.Damage });
        Assert.True(e.IsTriggerOver);
        Assert.Empty(Shown);
    }

    /// <summary>
    /// Distances from the holder at 0 are c 0.5, b 1, a 1, d 3 and ally 9. MinHp picks d because
    /// its life is lowered to 400 while the other living defenders have 1000.
    /// </summary>
    [Theory]
    [InlineData(FindTargetTypeEnum.MinTarget, false, "b")] // a and b tie at 1: the earlier; c is dead
    [InlineData(FindTargetTypeEnum.MaxTarget, false, "d")]
    [InlineData(FindTargetTypeEnum.MinHp, false, "d")]
    [InlineData(FindTargetTypeEnum.MinTarget, true, "self")] // own side: the holder itself is nearest
    [InlineData(FindTargetTypeEnum.MaxTarget, true, "ally")]
    [InlineData(FindTargetTypeEnum.Current, true, "self")]
    [InlineData(FindTargetTypeEnum.Range, true, "self,ally")] // the whole side, however far
    public void TargetChoice(FindTargetTypeEnum how, bool sameCamp, string expected)
    {
        var holder = Placed(0f, BattleCamp.Attacker);
        holder.SceneObject.Name = "self";
        var ally = Placed(9f, BattleCamp.Attacker);
        ally.SceneObject.Name = "ally";
        // c is placed first and stands nearest, so it would win MinTarget if dead fighters were
        // not left out.
        var c = Placed(0.5f);
        Hp(c).SetCurLife(KwInt.Zero);
        // b is placed before a on purpose: both are 1 away, and the order in the list of defenders
        // decides the tie.
        var b = Placed(-1f);
        var a = Placed(1f);
        var d = Placed(3f);
        Hp(d).SetCurLife(K(400));
        (c.SceneObject.Name, b.SceneObject.Name, a.SceneObject.Name, d.SceneObject.Name) = ("c", "b", "a", "d");

        // Range is 2 while the ally stands 9 away, so the own-side Range case passes only if the
        // distance is ignored there.
        var e = new AnimationEvent { FindTargetType = how, SameCamp = sameCamp, Range = 2f };
        e.SetHolder(holder);

        Assert.Equal(expected, string.Join(",", e.GetDamageTargets().Select(f => f.SceneObject.Name)));
    }

    [Fact]
    public void CopiesOfOneRowChooseTheirTargetsApart()
    {
        SampleFactory.SetTable(typeof(AnimationEvent), new IJson[] { new AnimationEvent { Sid = 1 } });
        var (first, second) = (Placed(0f, BattleCamp.Attacker), Placed(5f, BattleCamp.Attacker));
        var (a, b) = (Placed(1f), Placed(6f));
        first.SetTarget(a);
        second.SetTarget(b);
        // Both instances come from the same table row, so anything the copying shares between
        // them, such as a target list, would be common to both.
        var one = (AnimationEvent)SampleFactory.GetInstance(typeof(AnimationEvent), 1)!;
        var two = (AnimationEvent)SampleFactory.GetInstance(typeof(AnimationEvent), 1)!;
        one.SetHolder(first);
        two.SetHolder(second);

        // The first result is kept while the second event chooses. With a shared list the second
        // call would overwrite it, and chosen would hold b instead of a.
        var chosen = one.GetDamageTargets();
        two.GetDamageTargets();

        Assert.Same(a, Assert.Single(chosen));
    }

    [Fact]
    public void AReactionOnlyEventMakesTheTargetFlyWithoutDamage()
    {
        var holder = Placed(0f, BattleCamp.Attacker);
        var target = Placed(1f);
        holder.SetTarget(target);

        // DamagePer 0 on a skill event leaves only the reaction: nothing is shown as damage and no
        // energy is gained, yet hit row 4 still applies. For HitFly the row's Value becomes the
        // duration of the state, here 1.25.
        Fired(holder, new AnimationEvent { Type = AnimationEventTypeEnum.Damage, IsSkill = 1, DamagePer = 0f, HitEventSid = 4 },
            new HitEventInfo { Sid = 4, Type = HitTypeEnum.HitFly, Value = 1.25f });

        var fly = Assert.IsType<HitFlyState>(target.CurAIState);
        Assert.Equal(1.25f, fly.m_TotalTime);
        Assert.Empty(Shown);
        Assert.Equal(0f, Hp(holder).Energy);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void KnockBackChance(float chance, bool knocked)
    {
        // For HitBack the row's Value is a chance between 0 and 1. The two ends are used because
        // their outcome does not depend on the random draw.
        var holder = Placed(0f, BattleCamp.Attacker);
        var target = Placed(2f);
        holder.SetTarget(target);
        var e = Fired(holder, new AnimationEvent { Type = AnimationEventTypeEnum.Damage, IsSkill = 1, DamagePer = 0f, HitEventSid = 4 },
            new HitEventInfo { Sid = 4, Type = HitTypeEnum.HitBack, Value = chance });
        // With chance 0 the hit is repeated 20 times after the first one, so a small chance of a
        // knock would probably show up.
        for (int i = 0; i < 20 && !knocked; i++) e.DamageTarget(target); // never, however often

        // The offset points along +x, from the holder at 0 through the target at 2, so the target
        // is pushed away from the one who hit it.
        if (!knocked) Assert.Null(target.CurAIState);
        else Assert.Equal(new Vector3(5f, 0f, 0f), Assert.IsType<HitBackState>(target.CurAIState).m_Offset);
    }

    [Fact]
    public void ADodgedHitShowsItsEffectButTheTargetDoesNotReact()
    {
        Pool("Spark");
        var holder = Placed(0f, BattleCamp.Attacker);
        // A dodge rate of 1 makes the dodge certain, which keeps the test free of chance.
        var target = Placed(2f, set: r => r.DodgyRate = 1f);
        holder.SetTarget(target);

        Fired(holder, new AnimationEvent { Type = AnimationEventTypeEnum.Damage, HitEventSid = 4 },
            new HitEventInfo { Sid = 4, Type = HitTypeEnum.HitFly, Value = 1f, Effect = "Spark" });

        // The row asks for HitFly, so a null state shows that the dodge suppressed the reaction
        // while the effect below was still played.
        Assert.Null(target.CurAIState);
        Assert.Equal(target.Transform.Position, Assert.Single(InUse("Spark")).Transform.Position);
    }

    [Fact]
    public void ABlastByAMonsterHurtsTheMonstersAroundItsTargetHalfASecondLater()
    {
        // Everyone but the boy is a defender, the monster included. Measured from the centre at 5,
        // beside is 1 away, away is 4 and the boy is 1, so the boy is spared for his side and away
        // for its distance.
        var monster = Placed(0f, BattleCamp.Defender);
        var centre = Placed(5f);
        var beside = Placed(6f);
        var away = Placed(9f);
        var boy = Placed(4f, BattleCamp.Attacker);
        monster.SetTarget(centre);

        Fired(monster, new AnimationEvent { Type = AnimationEventTypeEnum.Damage, Range = 2f, HitEventSid = 4 },
            new HitEventInfo { Sid = 4, Type = HitTypeEnum.Boom });
        // The direct hit lands at once on the centre alone; the clock is read after it so that
        // only the delay of the blast is measured.
        Assert.Equal(K(900), Hp(centre).CurLife);
        var start = Host.World.Clock.RealTimeSinceStartAsDouble;
        // The two-second limit ends the wait if no blast comes, and the range check below then
        // fails instead of the test hanging.
        Host.RunUntil(() => Hp(beside).CurLife < K(1000) || Host.World.Clock.RealTimeSinceStartAsDouble - start > 2);

        Assert.InRange(Host.World.Clock.RealTimeSinceStartAsDouble - start, 0.45, 0.7);
        Assert.Equal(K(800), Hp(centre).CurLife); // the centre is within its own blast
        Assert.Equal(K(900), Hp(beside).CurLife);
        Assert.Equal(K(1000), Hp(away).CurLife);
        Assert.Equal(K(1000), Hp(boy).CurLife);
    }

    [Fact]
    public void EffectsGoUnderTheTargetAndAWeaponTrailIsReturnedWhenTheAnimationIsCutShort()
    {
        Pool("Glow");
        var holder = Placed(0f, BattleCamp.Attacker);
        holder.SetTarget(Placed(1f));
        // The event is over as soon as the effect is out, so the clip no longer waits for it. The
        // cached reference is what lets ForceTrigger find the trail and give it back to its pool.
        var e = Fired(holder, new AnimationEvent { Type = AnimationEventTypeEnum.PlayEffect, Effect = "Glow", EffectPosition = EffectParentTypeEnum.Weapon, EffectScale = 2f });

        var glow = Assert.Single(InUse("Glow"));
        Assert.True(e.IsTriggerOver);
        Assert.Same(holder.Target!.Transform, glow.Transform.Parent); // a plain fighter's weapon is itself
        Assert.Equal(new Vector3(2f), glow.Transform.LocalScale);
        Assert.Same(glow, e.m_CacheWeaponTrail);
        e.ForceTrigger();
        Assert.Empty(InUse("Glow"));
        Assert.Null(e.m_CacheWeaponTrail);
    }

    [Fact]
    public void AHurtPositionHitWithoutAContactShowsItsEffectAtTheTargetsCentreAndNoSecondWithinTheSecond()
    {
        Pool("Spark");
        var girlSide = Placed(0f, BattleCamp.Attacker);
        var target = Placed(1f);
        girlSide.SetTarget(target);
        // No contact has been announced when the hit lands, so the effect cannot take its place
        // from one and falls back to the target's centre anchor, or to its transform if it has
        // none.
        var e = Fired(girlSide, new AnimationEvent { Type = AnimationEventTypeEnum.Damage, HitEventSid = 4 },
            new HitEventInfo { Sid = 4, Effect = "Spark", EffectPosition = EffectParentTypeEnum.HurtPos });

        var centre = (target.SelfCenterAnchorTransform ?? target.Transform).Position;
        Assert.Equal(centre, Assert.Single(InUse("Spark")).Transform.Position); // never at the world origin
        // A contact and a further hit follow at once. Neither may add a spark, so one copy stays
        // in use.
        EventManager.OnHurtPos.BroadCastEvent(new Vector3(1, 1, 0), false);
        e.DealHitEvent(target, AIStateTypeEnum.BeHit);
        Assert.Single(InUse("Spark"));
    }

    [Fact]
    public void AHurtPositionEffectPlaysWhereTheHoldersOwnWeaponTouchedAndTheHitAddsNone()
    {
        Pool("Spark");
        var girlSide = Placed(0f, BattleCamp.Attacker);
        var target = Placed(1f);
        girlSide.SetTarget(target);
        // A shot: the hit comes with the arrow, after the touch.
        var e = Fired(girlSide, new AnimationEvent { Type = AnimationEventTypeEnum.CreateAmmo, HitEventSid = 4 },
            new HitEventInfo { Sid = 4, Effect = "Spark", EffectPosition = EffectParentTypeEnum.HurtPos });

        // The flag tells whose weapon touched. The event has to compare it with its own holder, or
        // one party member's contact would place the other's effect.
        EventManager.OnHurtPos.BroadCastEvent(new Vector3(1, 1, 0), true); // the boy's blade: not this holder
        Assert.Empty(InUse("Spark"));
        EventManager.OnHurtPos.BroadCastEvent(new Vector3(1, 1, 0), false);
        Assert.Equal(new Vector3(1, 1, 0), Assert.Single(InUse("Spark")).Transform.Position);
        EventManager.OnHurtPos.BroadCastEvent(new Vector3(2, 1, 0), false); // heard once per firing
        // The later hit finds the effect already played for this firing; a second spark here would
        // mean that contact and hit each show their own.
        e.DealHitEvent(target, AIStateTypeEnum.BeHit);
        Assert.Single(InUse("Spark"));
    }
}
