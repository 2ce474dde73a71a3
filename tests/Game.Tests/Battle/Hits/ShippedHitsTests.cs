/*
 * Runs the shipped tables and hit templates through the same hit code as the hand-made rows. Load
 * reads a table strictly and installs it in SampleFactory, and HitTemplates parses the effect and
 * projectile templates by name. One test walks from fighter rows to weapon attacks to events and
 * checks that the names they use exist; the other plays a single bow shot through to the return of
 * its effect.
 */
using System.Runtime.CompilerServices;
using Engine.Effects;
using Engine.Templates;
using GameFramwork;
using TestTools;

namespace Game.Tests.Battle.Hits;

/// <summary>The shipped attack rows and their templates hold together, and the girl's shot lands with them.</summary>
[Collection("GameStatics")]
public sealed class ShippedHitsTests : HitsTest
{
    private static readonly string s_Content = Path.Combine(RepositoryFiles.Root, "content");

    /// <summary>
    /// Any problem the reader reports fails the test before the table is installed, so later
    /// failures are not caused by half-read rows.
    /// </summary>
    private static void Load<T>() where T : IJson
    {
        var problems = new List<TableProblem>();
        var rows = TableReader.Read(typeof(T).Name, File.ReadAllBytes(Path.Combine(s_Content, "tables", typeof(T).Name + ".json")), typeof(T), problems);
        Assert.Empty(problems);
        SampleFactory.SetTable(typeof(T), rows.Cast<IJson>());
    }

    /// <summary>
    /// Keys are the names inside the templates, not the file names, and two templates with one name
    /// make ToDictionary throw. folder.json lies in the same folder but is left out.
    /// </summary>
    private static Dictionary<string, ObjectTemplate> HitTemplates() =>
        Directory.GetFiles(Path.Combine(s_Content, "templates", "Effects", "Hits"), "*.json")
            .Where(f => Path.GetFileName(f) != "folder.json")
            .Select(f => ObjectTemplate.Parse(File.ReadAllText(f), f, s_Options)).ToDictionary(t => t.Name);

    // The projectiles' model meshes are built by the content builder; an empty stand-in is enough here.
    private static readonly TemplateReadOptions s_Options = new()
    {
        AssetResolver = (_, type) => RuntimeHelpers.GetUninitializedObject(type) as Engine.Core.ISharedAsset,
    };

    [Fact]
    public void EveryFightersAttacksHitWithAShippedEffectAndProjectile()
    {
        foreach (var load in new Action[] { Load<HitEventInfo>, Load<AnimationEvent>, Load<AnimationData>, Load<Weapon>, Load<Character>, Load<Monster> }) load();
        var templates = HitTemplates();
        var rows = SampleFactory.GetSampleContext(typeof(Character))!.Concat(SampleFactory.GetSampleContext(typeof(Monster))!).Cast<Fightable>();
        foreach (var row in rows)
        {
            // The fighter is built on a copy so that setting it up does not alter the row held in
            // the table.
            var fighter = Fighter(SampleFactory.Copy(row) as Fightable ?? row, BattleCamp.Attacker);
            var attacks = fighter.GetAttribute<WeaponAttribute>()!.m_AtkAnimationList;
            Assert.True(attacks.Count >= 2, row.Name);
            foreach (var e in attacks.SelectMany(a => a.Events))
            {
                Assert.NotNull(e.m_HitEventInfo);
                Assert.Contains(e.m_HitEventInfo!.Effect, templates.Keys);
                // Only shots need a projectile template, so the weapon's AmmoPath may be anything
                // for other events.
                if (e.Type == AnimationEventTypeEnum.CreateAmmo) Assert.Contains(fighter.Fightable!.Weapon!.AmmoPath, templates.Keys);
            }
        }
    }

    [Fact]
    public void TheGirlsArrowFliesFromTheShippedTemplateAndItsHitEffectGoesBackByItself()
    {
        foreach (var load in new Action[] { Load<HitEventInfo>, Load<AnimationEvent>, Load<AnimationData>, Load<Weapon> }) load();
        foreach (var (name, template) in HitTemplates()) ResLoader.m_ResPool[name] = new ResPool(name, template);
        var bow = (Weapon)SampleFactory.GetInstance(typeof(Weapon), 2)!;
        var girl = Placed(0f, BattleCamp.Attacker, weapon: bow);
        var target = Placed(5f);
        girl.SetTarget(target);
        var shot = girl.GetAttribute<WeaponAttribute>()!.m_AtkAnimationList[0];
        shot.SetHolder(girl);

        shot.UpdateEvents(1f);
        var arrow = Assert.IsType<Ammoable>(Assert.Single(InUse("Arrow")));
        // The first step only registers the arrow, so at most nine of the ten move it, 0.9 s of
        // flight in all. The limit keeps a lost arrow from looping forever.
        for (int i = 0; i < 10 && !arrow.m_Return; i++) Step(0.1f);

        Assert.True(shot.CheckIsTriggerOver());
        // The exact damage depends on the shipped weapon row, so only a loss of life is checked.
        Assert.True(Hp(target).CurLife < K(1000));
        var spark = Assert.Single(InUse("ArrowHit"));
        Assert.NotEmpty(spark.SceneObject.GetComponentsInChildren<ParticleSystem>());
        // Step moves projectiles only; the effect needs whole world frames to play out and return
        // itself.
        Host.RunFrames(40);
        Assert.Empty(InUse("ArrowHit"));
    }
}
