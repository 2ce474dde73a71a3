using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GameFramwork;
using HotScripts.Screens;
using LocalizedText = HotScripts.Screens.LocalizedText;

namespace HotScripts;

/// <summary>
/// The party's skill buttons in the corner of the screen: one for the boy and one for the girl, each filling with
/// its member's energy (<see cref="EventManager.BattleSkillPerRefresh"/>) and lit when a skill became ready
/// (<see cref="EventManager.BattleSkillRefresh"/>). A press hands the lit skill to its member, whose next attack
/// choice releases it; the toggle beside them lets ready skills go by themselves.
/// </summary>
public sealed class SkillBar
{
    public const string ViewName = "SkillBar";

    private static readonly Color s_Idle = new(0.35f, 0.35f, 0.4f, 0.85f);
    private static readonly Color s_Lit = new(1f, 0.82f, 0.3f, 1f);
    private static readonly Color s_Caption = Color.Parse("#fff6d8");
    private static readonly Color s_Band = Color.Parse("#0a1014d8");
    private static readonly Color s_BoyCaption = Color.Parse("#bcd4ff");
    private static readonly Color s_GirlCaption = Color.Parse("#ffc4de");

    private readonly List<IRelease> m_Listeners = new();
    private readonly Member m_Boy = new(true);
    private readonly Member m_Girl = new(false);
    private SceneObject? m_View;
    private Toggle? m_Auto;

    /// <summary>One member's button: its energy fill, its label and the skill waiting for the player.</summary>
    private sealed class Member(bool isBoy)
    {
        public readonly bool IsBoy = isBoy;
        public BattleSkill? Ready;
        public UIImage? Fill;
        public UIImage? Frame;
        public LocalizedText? Label;
        public Button? Button;
    }

    public SceneObject? View => m_View;

    /// <summary>The skill of the boy (true) or the girl waiting for a press; none when nothing is lit.</summary>
    public BattleSkill? ReadySkill(bool isBoy) => (isBoy ? m_Boy : m_Girl).Ready;

    public float Fill(bool isBoy) => (isBoy ? m_Boy : m_Girl).Fill?.FillAmount ?? 0f;

    public void Show(World world)
    {
        if (m_View != null) return;
        m_View = new SceneObject(ViewName, world) { Layer = world.Layers.NameToLayer("UI") is var ui and >= 0 ? ui : 0 };
        m_View.AddComponent<Canvas>().SortingOrder = 6;
        m_View.GetComponent<Canvas>()!.ReferenceHeight = ScreenStyle.ReferenceHeight;
        // At the level display's scale, whose place for it this is.
        m_View.GetComponent<Canvas>()!.ReferenceWidth = ScreenStyle.ReferenceWidth;
        // A column at the right edge, kept narrow so it stays clear of the player events' panel in the bottom
        // centre on every window shape (that panel reaches 216 units from the edge on a 16:10 window).
        Build(m_Boy, new Vector2(-111, 74));
        Build(m_Girl, new Vector2(-111, 180));
        m_Auto = BuildToggle();
        m_Listeners.Add(EventManager.BattleSkillPerRefresh.Subscribe(OnEnergy));
        m_Listeners.Add(EventManager.BattleSkillRefresh.Subscribe(OnReady));
        m_Listeners.Add(EventManager.OnBattleStateChange.Subscribe(OnBattleStateChange));
        m_View.SetActive(BattleSceneBehaviour.InBattle);
    }

    /// <summary>The buttons are there while a battle lasts, named after the skills the members' weapons carry.</summary>
    private void OnBattleStateChange(bool inBattle)
    {
        Clear(m_Boy);
        Clear(m_Girl);
        if (m_View != null) m_View.SetActive(inBattle);
        if (!inBattle) return;
        Name(m_Boy, PlayerBehaviour.BattlePlayer);
        Name(m_Girl, GirlBehaviour.BattlePlayer);
    }

    private static void Name(Member member, FightBehaviour? fighter)
    {
        var weapon = fighter != null ? fighter.Fightable?.Weapon : null;
        ShowSkill(member, weapon?.Skill ?? weapon?.StuntSkill);
    }

    /// <summary>The skill's name in the player's language ("SkillName_" and its row), else as the table writes it.</summary>
    private static void ShowSkill(Member member, Skill? skill)
    {
        if (member.Label is null || skill is null || string.IsNullOrEmpty(skill.Name)) return;
        member.Label.SetOr(SkillNameKey(skill), skill.Name);
    }

    public static string SkillNameKey(Skill skill) => "SkillName_" + skill.Sid.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What a member's button says now.</summary>
    public string Caption(bool isBoy) => (isBoy ? m_Boy : m_Girl).Label?.Label?.Text ?? "";

    public void Stop()
    {
        foreach (var handle in m_Listeners) handle.Release();
        m_Listeners.Clear();
        if (m_View != null) m_View.Destroy();
        m_View = null;
    }

    /// <summary>The press on a member's button: its lit skill is released at its next attack choice.</summary>
    public bool Press(bool isBoy)
    {
        var member = isBoy ? m_Boy : m_Girl;
        var skill = member.Ready;
        if (skill is null || !skill.Ready) return false;
        skill.needPlayerCtrl = false;
        Clear(member);
        return true;
    }

    /// <summary>Automatic skills: ready skills need no press (automatic attack goes with them).</summary>
    public static void SetAutoSkill(bool on)
    {
        GameSetting.AutoSkill = on;
        if (on) GameSetting.AutoAttack = true;
    }

    private void OnEnergy(float share, bool isBoy)
    {
        var member = isBoy ? m_Boy : m_Girl;
        if (member.Fill is not null) member.Fill.FillAmount = Math.Clamp(share, 0f, 1f);
        // A spent bar means the skill went (or was interrupted): nothing waits any more.
        if (share <= 0f) Clear(member);
    }

    private void OnReady(BattleSkill skill, bool isBoy)
    {
        var member = isBoy ? m_Boy : m_Girl;
        member.Ready = skill;
        if (member.Frame is not null) member.Frame.Color = s_Lit;
        ShowSkill(member, skill.SkillData);
    }

    private static void Clear(Member member)
    {
        member.Ready = null;
        if (member.Frame is not null) member.Frame.Color = s_Idle;
    }

    private void Build(Member member, Vector2 position)
    {
        var button = Child(m_View!, member.IsBoy ? "BoySkill" : "GirlSkill", new Vector2(1, 0), position, new Vector2(96, 96));
        var style = ScreenStyle.Of(button.World);
        member.Frame = Rounded(button.AddComponent<UIImage>(), style.Button);
        member.Frame.Color = s_Idle;
        member.Button = button.AddComponent<Button>();
        member.Button.OnClick.AddListener(() => Press(member.IsBoy));
        var fill = Child(button, "Energy", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        member.Fill = fill.AddComponent<UIImage>();
        member.Fill.Color = member.IsBoy ? new Color(0.35f, 0.6f, 1f, 0.9f) : new Color(1f, 0.45f, 0.7f, 0.9f);
        member.Fill.FillMethod = UIFillMethod.Vertical;
        member.Fill.FillAmount = 0f;
        member.Fill.RaycastTarget = false;
        // The name on a dark band at the foot of the button, readable over the fill and the lit frame alike, in
        // the member's colour (as the battle panel writes their lives).
        var band = Child(button, "Band", new Vector2(0.5f, 0f), new Vector2(0, 17), new Vector2(90, 30));
        var shade = Rounded(band.AddComponent<UIImage>(), style.Bar);
        shade.Color = s_Band;
        shade.RaycastTarget = false;
        var label = Child(band, "Name", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(86, 28));
        var caption = label.AddComponent<UIText>();
        caption.FontSize = 20;
        caption.BestFit = true;
        caption.MinFontSize = 13;
        caption.Color = member.IsBoy ? s_BoyCaption : s_GirlCaption;
        caption.RaycastTarget = false;
        member.Label = label.AddComponent<LocalizedText>();
        member.Label.Set(member.IsBoy ? "Skill_Boy" : "Skill_Girl");
    }

    private Toggle BuildToggle()
    {
        var obj = Child(m_View!, "AutoSkill", new Vector2(1, 0), new Vector2(-111, 260), new Vector2(180, 44));
        var style = ScreenStyle.Of(obj.World);
        Rounded(obj.AddComponent<UIImage>(), style.Button).Color = s_Idle;
        var toggle = obj.AddComponent<Toggle>();
        // The box shows there is something to tick, on or off.
        var box = Child(obj, "CheckBox", new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(28, 28));
        var boxImage = Rounded(box.AddComponent<UIImage>(), style.Bar);
        boxImage.Color = s_Band;
        boxImage.RaycastTarget = false;
        var check = Child(box, "Check", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18, 18));
        var mark = check.AddComponent<UIImage>();
        mark.Color = s_Lit;
        mark.RaycastTarget = false;
        toggle.Graphic = mark;
        // From beside the box to a margin short of the right end, so a long caption shrinks before it touches it.
        var label = Child(obj, "Label", new Vector2(0.5f, 0.5f), new Vector2(19, 0), new Vector2(126, 40));
        var text = label.AddComponent<UIText>();
        text.Alignment = TextPivot.Left;
        text.FontSize = 22;
        text.BestFit = true;
        text.MinFontSize = 14;
        text.Color = s_Caption;
        text.RaycastTarget = false;
        label.AddComponent<LocalizedText>().Set("Skill_Auto");
        toggle.SetIsOn(GameSetting.AutoAttack && GameSetting.AutoSkill, notify: false);
        toggle.OnValueChanged.AddListener(SetAutoSkill);
        return toggle;
    }

    /// <summary>Whether the toggle shows automatic skills on.</summary>
    public bool AutoShown => m_Auto is not null && m_Auto.IsOn;

    /// <summary>The image in the screens' rounded shape.</summary>
    private static UIImage Rounded(UIImage image, Sprite sprite)
    {
        image.Sprite = sprite;
        image.Type = UIImageType.Sliced;
        return image;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var child = new SceneObject(name, parent.World) { Layer = parent.Layer };
        child.Transform.SetParent(parent.Transform, false);
        child.AddComponent<UIRect>().SetAnchor(anchor, size, position);
        return child;
    }
}
