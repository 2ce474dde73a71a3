using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace GameFramwork;

/// <summary>
/// A floating damage or healing number, pooled from the template "DamageText". The template has seven text lines,
/// one per outcome (plain, healing, critical, dodge, parry, reflection, shield, in that child order) with a tween
/// group each; a number shows the line of its outcome and plays that line's tweens. It drifts towards its ideal
/// position and goes back to its pool <see cref="ReturnTime"/> seconds of the fixed-step clock after it was shown.
/// </summary>
public class DamageAdapter : DuiAdaper
{
    public const string DamageTextPath = "DamageText";

    /// <summary>Text lines (and tween groups) a damage template must have.</summary>
    public const int LineCount = 7;

    public static readonly Color m_AttackerTopColor = Color.Parse("ff4444");
    public static readonly Color m_AttackerBottomColor = Color.Parse("ff9999");
    public static readonly Color m_DefenderTopColor = Color.Parse("ffe959");
    public static readonly Color m_DefenderBottomColor = Color.Parse("be814b");

    public float ReturnTime = 2.5f;
    public float LerpSpeed = 1f;
    public Vector3 TargetPosition;

    protected float m_InitTime;
    protected Vector3 m_IdealTargetPosition;
    protected PlayTweenOnEnable? m_PlayTweenOnEnable;
    protected ColorGradient? m_ColorGradient;
    protected FightBehaviour? m_Holder;
    protected UITweenGroup[] m_PlayTweens = System.Array.Empty<UITweenGroup>();
    protected UIText[] m_DamageTexts = System.Array.Empty<UIText>();

    private readonly List<UITweenGroup> m_TweenBuffer = new();
    private readonly List<UIText> m_TextBuffer = new();
    private int m_Slot;
    private Vector3 m_Centre;

    /// <summary>The fighter the number belongs to.</summary>
    public FightBehaviour? Holder => m_Holder;

    /// <summary>The world position the number drifts to.</summary>
    public Vector3 IdealTargetPosition => m_IdealTargetPosition;

    public IReadOnlyList<UIText> DamageTexts => m_DamageTexts;

    /// <summary>
    /// Shows a number for <paramref name="holder"/> at its centre: one from the pool "DamageText". What the fighter's
    /// life calls for every number it shows; nothing without that pool.
    /// </summary>
    public static DamageAdapter? ShowDamage(FightBehaviour holder, KwInt amount, DamageActionTypeEnum type)
    {
        if (!ResLoader.m_ResPool.ContainsKey(DamageTextPath)) return null;
        var obj = ResLoader.Get(DamageTextPath, false);
        if (obj is not DamageAdapter number)
        {
            if (obj != null) ResLoader.Return(obj);
            return null;
        }
        var anchor = holder.SelfCenterAnchorTransform ?? holder.Transform;
        number.SetAnchorTransform(holder, anchor.Position + FanOut(holder, number), amount, type);
        return number;
    }

    // ---- fanning out --------------------------------------------------------------------------------------

    /// <summary>Screen offsets (pixels at 720 rows: right, up) of the numbers one fighter gets in quick succession.</summary>
    private static Vector2 SlotOffset(int slot) => slot switch
    {
        1 => new Vector2(-46f, 30f),
        2 => new Vector2(46f, 58f),
        3 => new Vector2(0f, 86f),
        _ => Vector2.Zero,
    };

    private const int SlotCount = 4;

    /// <summary>Seconds of the fixed-step clock in which a fighter's numbers count as coming together.</summary>
    public const float FanOutWindow = 0.8f;

    /// <summary>World distance within which fighters (standing in one melee) share the slots.</summary>
    public const float NearHolders = 3f;

    // The numbers shown lately, to find a fighter's recent ones; pruned as they go, so it stays small.
    private static readonly List<DamageAdapter> s_Recent = new();

    internal static void ResetStatics() => s_Recent.Clear();

    /// <summary>
    /// Where a fighter's new number starts relative to its centre: a number coming while earlier ones of this
    /// fighter, or of one standing next to it, still rise takes the next slot beside and above them, so quick hits
    /// stay readable instead of printing over each other. The slots are screen distances, turned into world units at the fighter's distance.
    /// </summary>
    private static Vector3 FanOut(FightBehaviour holder, DamageAdapter number)
    {
        float now = number.World.Clock.FixedTime;
        var centre = (holder.SelfCenterAnchorTransform ?? holder.Transform).Position;
        number.m_Centre = centre;
        int taken = 0;
        for (int i = s_Recent.Count - 1; i >= 0; i--)
        {
            var other = s_Recent[i];
            if (!EngineObject.IsAlive(other) || other.m_Return || !other.m_IsVisiable || now - other.m_InitTime >= FanOutWindow)
            {
                s_Recent.RemoveAt(i);
                continue;
            }
            if (ReferenceEquals(other.m_Holder, holder) || Vector3.DistanceSquared(other.m_Centre, centre) < NearHolders * NearHolders)
                taken |= 1 << other.m_Slot;
        }
        int slot = 0;
        while (slot < SlotCount - 1 && (taken & (1 << slot)) != 0) slot++;
        number.m_Slot = slot;
        s_Recent.Add(number);
        var camera = number.World.Rendering.MainCamera;
        if (slot == 0 || camera == null || camera.Orthographic) return Vector3.Zero;
        float distance = Vector3.Dot(centre - camera.Transform.Position, camera.Transform.Forward);
        if (!(distance > 0f)) return Vector3.Zero;
        float unitsPerPixel = 2f * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / 720f;
        var at = SlotOffset(slot) * unitsPerPixel;
        return camera.Transform.Right * at.X + camera.Transform.Up * at.Y;
    }

    public override void OnReset()
    {
        base.OnReset();
        m_TweenBuffer.Clear();
        SceneObject.GetComponentsInChildren(m_TweenBuffer, includeInactive: true);
        m_PlayTweens = m_TweenBuffer.ToArray();
        m_TextBuffer.Clear();
        SceneObject.GetComponentsInChildren(m_TextBuffer, includeInactive: true);
        m_DamageTexts = m_TextBuffer.ToArray();
        foreach (var text in m_DamageTexts) text.Text = "";
        m_ColorGradient = SceneObject.GetComponentInChildren<ColorGradient>(includeInactive: true);
        m_PlayTweenOnEnable = SceneObject.GetComponentInChildren<PlayTweenOnEnable>(includeInactive: true);
        // A template that cannot show anything still times out from here.
        m_InitTime = World.Clock.FixedTime;
        m_Holder = null;
    }

    /// <summary>Shows one number: <paramref name="amount"/> in the style of <paramref name="type"/> at <paramref name="hitPosition"/>.</summary>
    public void SetAnchorTransform(FightBehaviour holder, Vector3 hitPosition, KwInt amount, DamageActionTypeEnum type)
    {
        if (m_DamageTexts.Length != LineCount || m_PlayTweens.Length != LineCount) return;
        m_Holder = holder;
        Transform.LocalScale = Vector3.One;
        m_IsVisiable = true;
        TargetPosition = m_IdealTargetPosition = hitPosition;
        if (m_ColorGradient is not null)
        {
            bool party = holder.IsAttacker;
            m_ColorGradient.topColor = party ? m_AttackerTopColor : m_DefenderTopColor;
            m_ColorGradient.bottomColor = party ? m_AttackerBottomColor : m_DefenderBottomColor;
        }
        if (amount < KwInt.One) amount = KwInt.One;
        int line = LineOf(type);
        if (line >= 0)
        {
            m_DamageTexts[line].Text = TextOf(type, amount);
            m_PlayTweens[line].Play();
        }
        m_InitTime = World.Clock.FixedTime;
        Transform.Position = GetUIPosition(TargetPosition);
    }

    /// <summary>Moves the ideal position by the element's offset; for the template's tween callbacks.</summary>
    public void SetTargetPosition() => m_IdealTargetPosition += Offset;

    /// <summary>The text line of an outcome in the template's child order; −1 for an outcome that shows nothing.</summary>
    public static int LineOf(DamageActionTypeEnum type) => type switch
    {
        DamageActionTypeEnum.None => 0,
        DamageActionTypeEnum.AddHp => 1,
        DamageActionTypeEnum.Puncture => 2,
        DamageActionTypeEnum.Dodge => 3,
        DamageActionTypeEnum.Parry => 4,
        DamageActionTypeEnum.AntiInjury => 5,
        DamageActionTypeEnum.Shield => 6,
        _ => -1,
    };

    public static string TextOf(DamageActionTypeEnum type, KwInt amount) => type switch
    {
        DamageActionTypeEnum.None => ToolKit.ConvertToK(amount, 0),
        DamageActionTypeEnum.AddHp => "+" + ToolKit.ConvertToK(amount, 0),
        DamageActionTypeEnum.Puncture => "暴击 " + ToolKit.ConvertToK(amount, 0),
        DamageActionTypeEnum.Dodge => "闪避",
        DamageActionTypeEnum.Parry => "格挡 " + ToolKit.ConvertToK(amount, 0),
        DamageActionTypeEnum.AntiInjury => "反伤 " + ToolKit.ConvertToK(amount, 0),
        DamageActionTypeEnum.Shield => "护盾 -" + ToolKit.ConvertToK(amount, 0),
        _ => "",
    };

    /// <summary>
    /// Late frame, while shown: drifts and stays over its world point (also while the camera turns), then goes back
    /// to its pool once its time is up. The number places itself, so the base's following of an anchor is not run.
    /// </summary>
    protected override void OnLateFrame()
    {
        if (!m_IsVisiable || m_Return) return;
        FloatingText.Step(this, ref TargetPosition, m_IdealTargetPosition, LerpSpeed);
        if (World.Clock.FixedTime - m_InitTime >= ReturnTime) ReturnThis();
    }
}
