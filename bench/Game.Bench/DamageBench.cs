using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using GameFramwork;

namespace Game.Bench;

/// <summary>
/// One plain hit through <see cref="DamageAttribute.CalculateDamage"/>: base damage, the outcome roll on the seeded
/// source and the life change, against the bare large-number arithmetic of the formula as peer.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DamageBench
{
    private HeadlessHost m_Host = null!;
    private FightBehaviour m_Attacker = null!;
    private DamageAttribute m_Target = null!;
    private KwInt m_Atk;
    private KwInt m_Def;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.Reset();
        m_Host = new HeadlessHost();
        m_Attacker = Spawn(new Monster { Atk = 120f, Life = 1e30f, WeaponSid = 0, Weapon = new Weapon { AttackType = AttackTypeEnum.Sharps } });
        // Rates that never fire keep every hit on the plain path, which logs nothing.
        m_Target = Spawn(new Monster { Life = 1e30f, Def = 80f, DefenseType = 3, WeaponSid = 0 }).GetAttribute<DamageAttribute>()!;
        m_Atk = KwInt.FromDouble(120);
        m_Def = KwInt.FromDouble(80);
    }

    private FightBehaviour Spawn(Monster row)
    {
        var weapon = row.Weapon;
        row.Init();
        row.Weapon = weapon;
        var fighter = new SceneObject("Fighter", m_Host.World).AddComponent<FightBehaviour>();
        fighter.Init(row, BattleCamp.Defender);
        return fighter;
    }

    [Benchmark]
    public KwInt CalculateDamage() => m_Target.CalculateDamage(new HitEvent(m_Attacker, 1f, 0), out _);

    [Benchmark(Baseline = true)]
    public KwInt FormulaArithmetic()
    {
        var d = m_Atk * m_Atk / (m_Atk + m_Def);
        d = d * 1.2 * 1.0;
        return d <= KwInt.Zero ? KwInt.One : d;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        GameStatics.Reset();
    }
}
