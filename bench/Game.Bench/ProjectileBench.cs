/*
 * Times one fixed step of 20 projectiles that chase a shared target, against writing position and
 * rotation to 20 bare transforms. Setup registers the component types, fills the "Sphere" pool,
 * creates two fighters and fires the projectiles, then moves them from the pending fight list to
 * the active one. ProjectileStep walks that static active list, while the baseline walks m_Plain.
 * GameStatics.Reset runs both before Setup builds its state and after Cleanup disposes the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Templates;
using GameFramwork;

namespace Game.Bench;

/// <summary>
/// One battle step of 20 projectiles in flight (the scene controller's projectile loop: each follows its target
/// on its curve and turns along it), against placing and turning 20 plain objects at the same points as peer.
/// The flights are long enough never to land, so every step is the steady state.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ProjectileBench
{
    private const int Count = 20;

    private HeadlessHost m_Host = null!;
    private readonly List<Transform> m_Plain = new();
    private float m_T;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.Reset();
        ComponentTypes.Register(typeof(Returnable).Assembly);
        m_Host = new HeadlessHost();
        ResLoader.m_ResPool["Sphere"] = new ResPool("Sphere", ObjectTemplate.Parse(
            """{ "name": "Sphere", "components": [ { "type": "GameFramwork.Ammoable" } ] }""", "Sphere"));
        // The huge flight time keeps a projectile from arriving during the run, so the list stays
        // at 20 entries.
        var weapon = new Weapon { FlyTime = 1e9f };
        var shooter = Spawn(weapon, new Vector3(0f, 0f, 0f));
        var target = Spawn(null, new Vector3(8f, 0f, 3f));
        for (int i = 0; i < Count; i++)
        {
            var from = new SceneObject("From", m_Host.World).Transform;
            from.Position = new Vector3(0f, 1f, i * 0.1f);
            Ammoable.Create(weapon, from, target, shooter, "")!.MiddlePosYOffset = 2f;
            m_Plain.Add(new SceneObject("Plain", m_Host.World).Transform);
        }
        // Create leaves new projectiles in the pending list, so they are moved over by hand here.
        // Without this the active list would be short and the count check below would throw.
        BattleSceneBehaviour.m_FightInfos.AddRange(BattleSceneBehaviour.m_AddFightInfos);
        BattleSceneBehaviour.m_AddFightInfos.Clear();
        BattleSceneBehaviour.m_FixedDeltaTime = 1f / 60f;
        if (BattleSceneBehaviour.m_FightInfos.Count != Count) throw new InvalidOperationException("the projectiles are not in flight");
    }

    private FightBehaviour Spawn(Weapon? weapon, Vector3 at)
    {
        var row = new Monster { Life = 1e30f, WeaponSid = 0 };
        row.Init();
        row.Weapon = weapon;
        var fighter = new SceneObject("Fighter", m_Host.World).AddComponent<FightBehaviour>();
        fighter.Init(row, BattleCamp.Defender);
        fighter.Transform.Position = at;
        return fighter;
    }

    [Benchmark]
    public void ProjectileStep()
    {
        var infos = BattleSceneBehaviour.m_FightInfos;
        for (int i = 0; i < infos.Count; i++) infos[i].C_FixedUpdate();
    }

    [Benchmark(Baseline = true)]
    public void PlaceAndTurnPlainObjects()
    {
        // Shifts the points by a millionth per call, so a call does not simply write the previous
        // position again.
        m_T += 1e-6f;
        for (int i = 0; i < m_Plain.Count; i++)
        {
            var t = m_Plain[i];
            t.Position = new Vector3(m_T, 1f + m_T, i * 0.1f);
            t.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(1f, 0.5f, 0.1f)), Engine.Maths.Axes.Up);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        GameStatics.Reset();
    }
}
