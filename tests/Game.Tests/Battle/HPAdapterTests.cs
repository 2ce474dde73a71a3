/*
 * Runs the shipped HP bar frame by frame and checks that one slider jumps to the new life while
 * the other slides after it. The constructor pools the template and takes one bar for the first
 * two tests; xUnit creates the class anew for each test, so no slide carries over. The last test
 * instead follows a fighter, which draws its own bar from the same pool and passes life and energy
 * on to it.
 */
using GameFramwork;

namespace Game.Tests.Battle;

/// <summary>The shipped "HPAdapter" bar: both sliders, the slide over time and the energy gauge.</summary>
[Collection("GameStatics")]
public sealed class HPAdapterTests : BattleTest
{
    private readonly HPAdapter m_Bar;

    public HPAdapterTests()
    {
        Host.RunFrame(); // the host's first frame takes no time
        FeedbackTemplates.Pool(HPAttribute.HPAdapterTemplate);
        m_Bar = (HPAdapter)ResLoader.Get(HPAttribute.HPAdapterTemplate)!;
        Assert.NotNull(m_Bar.Slider);
        Assert.NotNull(m_Bar.RealSlider);
        Assert.NotNull(m_Bar.Energy);
    }

    /// <summary>The sliding bar's value after each frame until the slide ends.</summary>
    private List<float> Slide(Func<HPAdapter, Engine.UI.Slider> sliding)
    {
        var values = new List<float>();
        // The limit of 100 frames turns a slide that never ends into a failed assertion instead of
        // a hanging test.
        for (int i = 0; i < 100 && m_Bar.IsSliding; i++)
        {
            Host.RunFrame();
            values.Add(sliding(m_Bar).Value);
        }
        return values;
    }

    private float Step => Host.World.Clock.UnscaledDeltaTime;

    [Fact]
    public void DamageDropsTheLeadingBarAtOnceAndSlidesTheTrailingOneDown()
    {
        m_Bar.Init(0.8f, false);
        m_Bar.SetSliderValue(0.8f, 0.5f);
        Assert.Equal(0.5f, m_Bar.RealSlider!.Value);
        Assert.Equal(0.8f, m_Bar.Slider!.Value);

        // One bar unit a second: 0.3 of the bar in 0.3 s.
        var values = Slide(b => b.Slider!);
        // Index 2 is the state after three frames, so the bar has moved by three steps.
        Assert.Equal(0.8f - 3 * Step, values[2], 4);
        // The slide ends on the first frame that reaches the target, so it may last up to one
        // frame longer than 0.3 s. The final value must still be exactly 0.5, with no overshoot.
        Assert.InRange(values.Count * Step, 0.3f - 1e-4f, 0.3f + Step + 1e-4f);
        Assert.Equal(0.5f, m_Bar.Slider.Value);
        Assert.Equal(0.5f, m_Bar.RealSlider.Value);
    }

    [Fact]
    public void HealingRaisesTheTrailingBarAtOnceAndSlidesTheLeadingOneUp()
    {
        m_Bar.Init(0.5f, true);
        m_Bar.SetSliderValue(0.5f, 1.5f);        // the target is clamped to a full bar
        Assert.Equal(1f, m_Bar.Slider!.Value);
        Assert.Equal(0.5f, m_Bar.RealSlider!.Value);

        // Because of the clamp the distance is 1 − 0.5 = 0.5, not the requested 1.0, and so is the
        // time in seconds.
        var values = Slide(b => b.RealSlider!);
        Assert.Equal(0.5f + 3 * Step, values[2], 4);
        Assert.InRange(values.Count * Step, 0.5f - 1e-4f, 0.5f + Step + 1e-4f);
        Assert.Equal(1f, m_Bar.RealSlider.Value);
    }

    [Fact]
    public void TheFightersLifeAndEnergyDriveTheBar()
    {
        var fighter = Fighter(Row(r => r.MaxEnergy = 100f), BattleCamp.Attacker);
        var bar = Assert.IsType<HPAdapter>(Hp(fighter).m_HPAdapter);
        Assert.False(bar.IsVisiable);
        Hp(fighter).SetHPVisiable(true);
        Assert.True(bar.IsVisiable);

        // 1000 − 300 leaves 0.7 of the life. No frame runs before the checks, so the trailing bar
        // still stands at 1.
        Hp(fighter).ReduceLife(K(300), DamageActionTypeEnum.None);
        Assert.Equal(0.7f, bar.RealSlider!.Value, 4);
        Assert.Equal(1f, bar.Slider!.Value);
        Hp(fighter).ChangeEnergy(25f);
        Assert.Equal(0.25f, bar.Energy!.FillAmount);
    }
}
