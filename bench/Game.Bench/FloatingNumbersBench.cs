using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Templates;
using Engine.UI;
using GameFramwork;
using TestTools;

namespace Game.Bench;

/// <summary>
/// One headless frame of a battle view with floating damage numbers on screen, made from the shipped "DamageText"
/// template on the world-space canvas, each drifting and projected through the main camera every frame. The peer is
/// the same scene with no number shown (the fighter, the camera and the canvas alone).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FloatingNumbersBench
{
    private HeadlessHost m_Host = null!;

    [Params(0, 50)]
    public int Numbers;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = GameHost.Headless();
        ComponentTypes.Register(typeof(Returnable).Assembly);
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.Transform.Position = new Vector3(0, 4, -12);
        var root = new SceneObject("UIRoot");
        var uiCamera = new SceneObject("UICamera").AddComponent<Camera>();
        uiCamera.Transform.SetParent(root.Transform, false);
        var canvas = new SceneObject("DuiCanvas").AddComponent<Canvas>();
        canvas.Transform.SetParent(root.Transform, false);

        var path = RepositoryFiles.PathOf("content", "templates", "BattleUI", "DamageText.json");
        ResLoader.m_ResPool[DamageAdapter.DamageTextPath] =
            new ResPool(DamageAdapter.DamageTextPath, ObjectTemplate.Parse(File.ReadAllText(path), DamageAdapter.DamageTextPath));
        var row = new Monster { Atk = 100f, Life = 1000f, WeaponSid = 0 };
        row.Init();
        var fighter = new SceneObject("Fighter").AddComponent<FightBehaviour>();
        fighter.Init(row, BattleCamp.Defender);

        var types = new[] { DamageActionTypeEnum.None, DamageActionTypeEnum.Puncture, DamageActionTypeEnum.Parry, DamageActionTypeEnum.AddHp };
        for (int i = 0; i < Numbers; i++)
        {
            var number = DamageAdapter.ShowDamage(fighter, KwInt.FromDouble(100 + i * 37), types[i % types.Length])
                         ?? throw new InvalidOperationException("no damage number from the pool");
            // On screen for the whole run, each drifting towards a point of its own.
            number.ReturnTime = float.MaxValue;
            number.SetAnchorTransform(fighter, new Vector3(i % 10 - 5, 1 + i / 10, 0), KwInt.FromDouble(100 + i), types[i % types.Length]);
            number.Offset = new Vector3(0, 1000, 0);
            number.SetTargetPosition();
            number.Offset = Vector3.Zero;
            number.LerpSpeed = 1e-4f;
        }
        m_Host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        GameStatics.Reset();
    }

    [Benchmark]
    public void Frame() => m_Host.RunFrame();
}
