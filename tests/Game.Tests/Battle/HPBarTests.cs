/*
 * Replaces the real HP bar with one that writes down its calls, to check what a fighter's life
 * tells any IHPBar and in which order. BarPool puts a template under the name HPAttribute asks
 * for, and it must run before Fighter, which takes its bar from that pool while being built. The
 * same pool's Count then shows whether the bar was given back.
 */
using System.Numerics;
using Engine.Core;
using Engine.Templates;
using GameFramwork;

namespace Game.Tests.Battle;

/// <summary>A bar that records what the fighter's life tells it.</summary>
public sealed class RecordingBar : Returnable, IHPBar
{
    /// <summary>
    /// One list for all kinds of call keeps their order. The anchor is kept in fields instead, so
    /// it does not appear in the sequence.
    /// </summary>
    public readonly List<string> Calls = new();
    public Transform? Anchor;
    public Vector3 Offset;

    public void SetAnchor(Transform anchor, Vector3 offset) => (Anchor, Offset) = (anchor, offset);
    public void Init(float lifePercent, bool isAttacker) => Calls.Add($"init {lifePercent} {isAttacker}");
    public void SlideTo(float from, float to) => Calls.Add($"slide {from} {to}");
    public void SetEnergy(float fill) => Calls.Add($"energy {fill}");
    public void SetVisible(bool visible) => Calls.Add(visible ? "show" : "hide");
}

/// <summary>The HP bar a fighter's life drives, and a bar template that is no bar.</summary>
[Collection("GameStatics")]
public sealed class HPBarTests : BattleTest
{
    static HPBarTests()
    {
        ComponentTypes.Register(typeof(Returnable).Assembly);
        // RecordingBar lives in the test assembly, which has to be registered too before a
        // template can name it.
        ComponentTypes.Register(typeof(HPBarTests).Assembly);
    }

    private static void BarPool(string type) =>
        ResLoader.m_ResPool[HPAttribute.HPAdapterTemplate] = new ResPool(HPAttribute.HPAdapterTemplate, ObjectTemplate.Parse(
            $$"""{ "name": "HPAdapter", "components": [ { "type": "{{type}}" } ] }""", HPAttribute.HPAdapterTemplate));

    [Fact]
    public void TheBarIsAnchoredAboveTheFighterHiddenThenSlidesWithLifeAndFillsWithEnergy()
    {
        BarPool("Game.Tests.Battle.RecordingBar");
        var fighter = Fighter(Row(r => { r.HPOffset = 2f; r.MaxEnergy = 100f; }), BattleCamp.Attacker);
        var bar = Assert.IsType<RecordingBar>(Hp(fighter).m_HPAdapter);
        Assert.Same(fighter.Transform, bar.Anchor);
        Assert.Equal(new Vector3(0, 2, 0), bar.Offset);
        // The bar is set to full life first, then hidden, then given its energy, all before a test
        // touches it.
        Assert.Equal(new[] { "init 1 True", "hide", "energy 0" }, bar.Calls);

        bar.Calls.Clear();
        // The default hit of 100 takes life from 1000 to 900, hence the slide from 1 to 0.9; 25 of
        // 100 energy gives the fill of 0.25.
        Hit(Fighter(Row()), fighter, out _);
        Hp(fighter).ChangeEnergy(25f);
        Hp(fighter).SetHPVisiable(true);
        Assert.Equal(new[] { "slide 1 0.9", "energy 0.25", "show" }, bar.Calls);

        // Destroying the life component has to drop the reference as well as return the bar, since
        // the pool may hand the same bar to another fighter.
        Hp(fighter).OnDestroy();
        Assert.Null(Hp(fighter).m_HPAdapter);
        Assert.Equal(1, ResLoader.m_ResPool[HPAttribute.HPAdapterTemplate].Count); // back in its pool
    }

    [Fact]
    public void ATemplateThatIsNoBarLeavesTheFighterWithoutOne()
    {
        // Returnable does not implement IHPBar, so the instance is taken, rejected and returned at
        // once: the fighter has no bar and the pool holds one.
        BarPool("GameFramwork.Returnable");
        var hp = Hp(Fighter(Row()));
        Assert.Null(hp.m_HPAdapter);
        Assert.Equal(1, ResLoader.m_ResPool[HPAttribute.HPAdapterTemplate].Count);
        hp.SetHPVisiable(true); // every bar step is skipped
        // Life keeps working without a bar: 990 ÷ 1000 = 0.99.
        hp.ChangeCurLife(KwInt.FromDouble(-10));
        Assert.Equal(0.99f, hp.LifePercent);
    }
}
