using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using GameFramwork;

namespace Game.Bench;

/// <summary>
/// One battle step of the buff managers of ten fighters holding ten buffs each (attribute changes side by side,
/// healing and damage over time on their timers, a shield, a damage reduction, silence, prevented healing, a
/// timed stacking reduction), against the peer of a bare virtual call on each of the same 100 buffs.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BuffTickBench
{
    private HeadlessHost m_Host = null!;
    private readonly List<BattleBuffMgr> m_Managers = new();
    private readonly List<BattleBuff> m_Buffs = new();

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.Reset();
        HPAttribute.ShowDamageText = null;
        m_Host = new HeadlessHost();
        BattleSceneBehaviour.m_FixedDeltaTime = 1f / 30f;
        for (int f = 0; f < 10; f++)
        {
            var row = new Monster { Atk = 120f, Life = 1e30f, Def = 20f, WeaponSid = 0 };
            row.Init();
            var fighter = new SceneObject("Fighter" + f, m_Host.World).AddComponent<FightBehaviour>();
            fighter.Init(row, BattleCamp.Defender);
            var rows = new[]
            {
                Row(2, "1", "0.1"), Row(2, "2", "0.1"), Row(2, "1", "0.05"), Row(2, "10", "0.02"),
                Row(3, "1", "0.01"), Row(6, "0.5"), Row(8, "0.2"), Row(1, "1e20"), Row(5), Row(9, "-0.05", "3", 1e9f),
            };
            foreach (var data in rows) m_Buffs.Add(fighter.AddBattleBuff(data, 0, null, 0)!);
            m_Managers.Add(fighter.BuffMgr!);
        }
        if (m_Buffs.Count != 100) throw new InvalidOperationException("expected 100 buffs, got " + m_Buffs.Count);
    }

    private static Buff Row(int type, string p1 = "", string p2 = "", float existTime = 0f)
    {
        var row = new Buff { Type = type, Param1 = p1, Param2 = p2, ExistTime = existTime };
        row.Init();
        return row;
    }

    [Benchmark]
    public void TickHundredBuffs()
    {
        for (int i = 0; i < m_Managers.Count; i++) m_Managers[i].Update();
    }

    [Benchmark(Baseline = true)]
    public void VirtualCallPerBuff()
    {
        for (int i = 0; i < m_Buffs.Count; i++) m_Buffs[i].OnUpate();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        GameStatics.Reset();
    }
}
