using GameFramwork;

namespace Game.Tests.Battle.Buffs;

/// <summary>Fighters and buff rows written in the test; buffs go on through the fighter's entry as the game's do.</summary>
public abstract class BuffTest : BattleTest
{
    protected static Buff Data(int type, string p1 = "", string p2 = "", float existTime = 0f,
        SameHanleTypeEnum same = SameHanleTypeEnum.Replace, BuffKindEnum kind = BuffKindEnum.None, int sid = 0)
    {
        var row = new Buff { Sid = sid, Type = type, Param1 = p1, Param2 = p2, ExistTime = existTime, SameHanle = same, BuffKind = kind };
        row.Init();
        return row;
    }

    protected static BattleBuff? Add(FightBehaviour holder, Buff data, FightBehaviour? releaser = null) =>
        holder.AddBattleBuff((Buff)data.Clone(), 0, releaser, 0);

    protected static List<BattleBuff> Held<T>(FightBehaviour fighter) where T : BattleBuff =>
        fighter.BuffMgr!.m_Buffs.TryGetValue(typeof(T), out var list) ? list : new List<BattleBuff>();

    /// <summary>Large numbers computed through floats match to four places.</summary>
    protected static void Near(double expected, KwInt actual) =>
        Assert.Equal(expected, actual.Value * Math.Pow(10, actual.Digits), 4);

    protected static DamageAttribute Dmg(FightBehaviour fighter) => fighter.GetAttribute<DamageAttribute>()!;
}
