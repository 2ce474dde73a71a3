using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace GameFramwork;

/// <summary>
/// The HP and energy bar over a fighter, pooled from the template "HPAdapter". Two sliders show life: on damage the
/// leading bar (<see cref="RealSlider"/>) drops to the new share at once and the trailing bar (<see cref="Slider"/>)
/// slides down after it; on healing the trailing bar jumps up and the leading bar slides up to it. Slides run at
/// <see cref="ChangeSpeed"/> bar units a second of unscaled time. <see cref="Energy"/> is filled by the energy share.
/// </summary>
public class HPAdapter : DuiAdaper, IHPBar
{
    public const string PartySprite = "UI_044_2";
    public const string MonsterSprite = "UI_044_3";

    public Slider? Slider;
    public Slider? RealSlider;
    public float ChangeSpeed = 1f;
    public UIImage? Energy;

    protected float m_TargetValue;
    protected float m_CurValue;
    protected bool m_ValueChange;
    protected bool m_Forward;

    // Counts the Init calls, so a sprite that arrives for an earlier use does not land on a later one.
    private int m_InitCount;

    public bool IsSliding => m_ValueChange;

    public float CurValue => m_CurValue;

    public float TargetValue => m_TargetValue;

    public void Init(float value, bool notMonster)
    {
        value = Clamp01(value);
        if (Slider is not null) Slider.Value = value;
        if (RealSlider is not null) RealSlider.Value = value;
        m_TargetValue = m_CurValue = value;
        m_ValueChange = false;
        IsVisiable = true;
        int use = ++m_InitCount;
        LoadSprite(World, notMonster ? PartySprite : MonsterSprite, sprite =>
        {
            if (use != m_InitCount || !EngineObject.IsAlive(this) || sprite is null) return;
            SetFill(Slider, sprite);
            SetFill(RealSlider, sprite);
        });
    }

    public void SetSliderValue(float curValue, float targetValue)
    {
        m_CurValue = Clamp01(curValue);
        m_TargetValue = Clamp01(targetValue);
        m_ValueChange = true;
        m_Forward = m_TargetValue > m_CurValue;
        ChangeSpeed = m_Forward ? MathF.Abs(ChangeSpeed) : -MathF.Abs(ChangeSpeed);
        if (m_Forward)
        {
            if (Slider is not null) Slider.Value = m_TargetValue;
            if (RealSlider is not null) RealSlider.Value = m_CurValue;
        }
        else
        {
            if (RealSlider is not null) RealSlider.Value = m_TargetValue;
            if (Slider is not null) Slider.Value = m_CurValue;
        }
    }

    public void SetEnergyValue(float value)
    {
        if (Energy is not null) Energy.FillAmount = Clamp01(value);
    }

    void IHPBar.SetAnchor(Transform anchor, Vector3 offset)
    {
        Offset = offset;
        SetAnchorTransform(anchor);
    }

    void IHPBar.SlideTo(float from, float to) => SetSliderValue(from, to);

    void IHPBar.SetEnergy(float fill) => SetEnergyValue(fill);

    void IHPBar.SetVisible(bool visible) => IsVisiable = visible;

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!m_ValueChange) return;
        m_CurValue += ChangeSpeed * World.Clock.UnscaledDeltaTime;
        // A speed of zero would never arrive: such a slide ends at once.
        bool arrived = ChangeSpeed == 0f || (m_Forward ? m_CurValue >= m_TargetValue : m_CurValue < m_TargetValue);
        if (arrived)
        {
            m_CurValue = m_TargetValue;
            m_ValueChange = false;
        }
        var sliding = m_Forward ? RealSlider : Slider;
        if (sliding is not null) sliding.Value = m_CurValue;
    }

    private static void SetFill(Slider? slider, Sprite sprite)
    {
        var image = slider?.Fill?.SceneObject.GetComponent<UIImage>();
        if (image is not null) image.Sprite = sprite;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private static void LoadSprite(World world, string address, Action<Sprite?> done)
    {
        var loads = world.Services.GetOrAdd(static _ => new SpriteLoads()).Loads;
        if (loads.TryGetValue(address, out var load))
        {
            if (load.Done) done(load.Sprite);
            else load.Waiting.Add(done);
            return;
        }
        load = new SpriteLoad();
        load.Waiting.Add(done);
        loads[address] = load;
        Sprite.Load(world, address, sprite =>
        {
            load.Sprite = sprite;
            load.Done = true;
            foreach (var waiting in load.Waiting) waiting(sprite);
            load.Waiting.Clear();
        });
    }

    // One load per sprite and world: every bar of a side shares it, and a sprite that cannot be had is reported once
    // by the content system, not once a bar.
    private sealed class SpriteLoads
    {
        public readonly Dictionary<string, SpriteLoad> Loads = new(StringComparer.Ordinal);
    }

    private sealed class SpriteLoad
    {
        public readonly List<Action<Sprite?>> Waiting = new();
        public Sprite? Sprite;
        public bool Done;
    }
}
