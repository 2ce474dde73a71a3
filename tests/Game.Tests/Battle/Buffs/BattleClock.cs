using System.Reflection;
using GameFramwork;

namespace Game.Tests.Battle.Buffs;

/// <summary>Drives the battle clock by hand, one battle step at a time, for fighters stepped directly by the test.</summary>
internal static class BattleClock
{
    private static readonly FieldInfo s_FixedTime =
        typeof(BattleSceneBehaviour).GetField("s_FixedTime", BindingFlags.NonPublic | BindingFlags.Static)!;

    public static void Set(float time) => s_FixedTime.SetValue(null, time);

    /// <summary>Advances the clock by <paramref name="dt"/> and steps each fighter's skills and buffs as the fighter's own step does.</summary>
    public static void Step(float dt, params FightBehaviour[] fighters)
    {
        BattleSceneBehaviour.m_FixedDeltaTime = dt;
        Set(BattleSceneBehaviour.FixedTime + dt);
        foreach (var fighter in fighters)
        {
            fighter.m_BattleSkillMgr?.Update();
            fighter.BuffMgr?.Update();
        }
    }
}
