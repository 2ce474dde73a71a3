using GameFramwork;

namespace Game.Tests.Battle.Buffs;

/// <summary>How a second buff of a kind already held combines with the first, and when held buffs tick and end.</summary>
[Collection("GameStatics")]
public sealed class StackingTests : BuffTest
{
    [Theory]
    // rule; buffs held after the second application; whether it answers the first buff; at 12.6 (the first's 2 s
    // from 10 are over): whether the first is still held and how many are
    [InlineData(SameHanleTypeEnum.Replace, 1, false, false, 1)]
    [InlineData(SameHanleTypeEnum.DoNothing, 2, false, false, 1)] // both tick: the first ends on time
    [InlineData(SameHanleTypeEnum.SuperPosition, 2, false, true, 2)] // refreshed by its layer, and two are never ticked
    [InlineData((SameHanleTypeEnum)7, 1, true, true, 1)] // a rule the table does not know refreshes the held one
    public void ASecondApplicationFollowsTheRowsRule(SameHanleTypeEnum rule, int held, bool answersFirst, bool firstHeldLater, int heldLater)
    {
        BattleClock.Set(10f);
        var fighter = Fighter(Row());
        var data = Data(7, existTime: 2f, same: rule); // no healing: a kind without behaviour of its own
        var first = Add(fighter, data)!;
        BattleClock.Step(1f, fighter);
        var second = Add(fighter, data);

        Assert.Equal(held, Held<PreventCureBuff>(fighter).Count);
        Assert.Equal(answersFirst, ReferenceEquals(first, second));
        Assert.Equal(rule != SameHanleTypeEnum.Replace, first.IsActive); // a replaced buff is destroyed at once

        BattleClock.Step(1.5f, fighter);
        BattleClock.Step(0.1f, fighter);
        Assert.Equal(firstHeldLater, Held<PreventCureBuff>(fighter).Contains(first));
        Assert.Equal(heldLater, Held<PreventCureBuff>(fighter).Count);
    }

    [Fact]
    public void ABuffIsQueuedInTheFirstStepAtOrAfterItsEndAndDestroyedOneStepLater()
    {
        BattleClock.Set(10f);
        var fighter = Fighter(Row());
        var buff = Add(fighter, Data(7, existTime: 2f))!;
        BattleClock.Step(1.9f, fighter); // 11.9
        Assert.Empty(fighter.BuffMgr!.m_LastFrameRemovedBuffList);
        BattleClock.Step(0.1f, fighter); // 12.0: queued, still counts
        Assert.Single(fighter.BuffMgr.m_LastFrameRemovedBuffList);
        Assert.True(fighter.HasBuff<PreventCureBuff>());
        BattleClock.Step(0.1f, fighter);
        Assert.False(fighter.HasBuff<PreventCureBuff>());
        Assert.False(buff.IsActive);
    }

    [Fact]
    public void AReplacedBuffsLifetimeCountsFromTheSecondApplication()
    {
        BattleClock.Set(0f);
        var fighter = Fighter(Row());
        Add(fighter, Data(7, existTime: 2f));
        BattleClock.Step(1.5f, fighter);
        var second = Add(fighter, Data(7, existTime: 2f))!;
        BattleClock.Step(1.0f, fighter); // 2.5: the first would be over
        BattleClock.Step(0.1f, fighter);
        Assert.Same(second, Assert.Single(Held<PreventCureBuff>(fighter)));
        BattleClock.Step(1.0f, fighter); // 3.6 ≥ 1.5 + 2: queued
        BattleClock.Step(0.1f, fighter);
        Assert.Empty(Held<PreventCureBuff>(fighter));
    }

    [Fact]
    public void AttributeBuffsAlwaysStackAndEachRevertsItsOwnPart()
    {
        var fighter = Fighter(Row());
        var data = Data(2, "1", "0.2", same: SameHanleTypeEnum.Replace); // the row's rule is overridden at load
        Assert.Equal(SameHanleTypeEnum.DoNothing, data.SameHanle);
        var a = Add(fighter, data)!;
        Add(fighter, data);
        Assert.Equal(0.4f, Dmg(fighter).m_AtkAddPercent, 5);
        Near(140, Dmg(fighter).Atk);
        fighter.RemoveBattleBuff(a);
        BattleClock.Step(0.1f, fighter);
        Assert.Equal(0.2f, Dmg(fighter).m_AtkAddPercent, 5);

        // the other attributes: defence, cool-down (longer for a positive value), parry; an unknown one does nothing
        Add(fighter, Data(2, "2", "0.5"));
        Add(fighter, Data(2, "3", "0.25"));
        Add(fighter, Data(2, "10", "0.3"));
        Add(fighter, Data(2, "4", "9"));
        Assert.Equal(0.5f, Dmg(fighter).m_DefAddPercent, 5);
        Assert.Equal(0.25f, fighter.GetAttribute<WeaponAttribute>()!.m_AttackCDAddPer, 5);
        Assert.Equal(0.3f, Dmg(fighter).ParryRate, 5);
        fighter.RemoveAllBattleBuff();
        Assert.Equal(0f, Dmg(fighter).m_AtkAddPercent, 5);
        Assert.Equal(0f, Dmg(fighter).m_DefAddPercent, 5);
        Assert.Equal(0f, fighter.GetAttribute<WeaponAttribute>()!.m_AttackCDAddPer, 5);
        Assert.Equal(0f, Dmg(fighter).ParryRate, 5);
    }

    [Fact]
    public void StackingReductionsRaiseTheFirstBuffsLayerAndStartASecondThatNeitherExpires()
    {
        BattleClock.Set(0f);
        var fighter = Fighter(Row(r => r.Def = 100f));
        var atk = Data(9, "-0.1", "3", existTime: 1f, same: SameHanleTypeEnum.SuperPosition);
        var first = (ReduceAtkBuff)Add(fighter, atk)!;
        var second = (ReduceAtkBuff)Add(fighter, atk)!;
        Assert.Equal(2, first.Layer);
        Assert.Equal(1, second.Layer);
        Assert.Equal(-0.3f, Dmg(fighter).m_AtkAddPercent, 5);
        Add(fighter, atk);
        Add(fighter, atk); // the first stops at its maximum of 3
        Assert.Equal(3, first.Layer);
        Assert.Equal(-0.6f, Dmg(fighter).m_AtkAddPercent, 5); // 3 + 1 + 1 + 1 layers

        BattleClock.Step(5f, fighter);
        BattleClock.Step(5f, fighter);
        Assert.Equal(4, Held<ReduceAtkBuff>(fighter).Count); // two instances or more, not side by side: no tick, no end

        var def = (ReduceDefBuff)Add(fighter, Data(10, "-0.2", "2"))!;
        Assert.Equal(-0.2f, Dmg(fighter).m_DefAddPercent, 5);
        fighter.RemoveAllBattleBuff();
        Assert.Equal(0f, Dmg(fighter).m_AtkAddPercent, 5);
        Assert.Equal(0f, Dmg(fighter).m_DefAddPercent, 5);
        Assert.False(def.IsActive);
    }
}
