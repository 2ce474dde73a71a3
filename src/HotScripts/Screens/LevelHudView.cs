using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using GameFramwork;

namespace HotScripts.Screens;

/// <summary>
/// The level's heads-up display, anchored to the window's edges: the level and its map type with the strip's event
/// progress and the progress of the event being worked (top centre); the boy's and the girl's life and energy and
/// (top left; the player events' strength and gains show under it); the coins and the awards gathered, the pause
/// and settings buttons (top right); the speed-up button (left, above the battle panel); and a line for messages.
/// Two places are left empty for other pieces: "SkillBarSlot" (bottom right, the skill buttons and the
/// automatic-skill toggle) and "BattlePanelSlot" (bottom left, the battle panel).
/// </summary>
public sealed class LevelHudView : ScreenView
{
    public const int Order = 5;

    private readonly List<Member> m_Members = new();
    private LocalizedText? m_Banner;
    private LocalizedText? m_Strip;
    private Slider? m_StripBar;
    private LocalizedText? m_Progress;
    private Slider? m_ProgressBar;

    public LocalizedText? Coins { get; private set; }

    public LocalizedText? Awards { get; private set; }

    public Button? SpeedUp { get; private set; }

    public Button? Pause { get; private set; }

    public Button? Settings { get; private set; }

    /// <summary>Where the skill buttons and the automatic-skill toggle go (a column at the bottom right, 190 × 272).</summary>
    public UIRect? SkillBarSlot { get; private set; }

    /// <summary>Where the battle panel goes (bottom left, 200 × 126).</summary>
    public UIRect? BattlePanelSlot { get; private set; }

    private sealed record Member(Slider Life, LocalizedText LifeText, Slider Energy);

    /// <summary>The display of the running game, for the pieces that go into its empty places; null while there is none.</summary>
    public static LevelHudView? Current { get; private set; }

    protected override void OnDestroyed()
    {
        ReservedScreenAreas.Of(World).Release(this);
        if (ReferenceEquals(Current, this)) Current = null;
    }

    protected override void Build()
    {
        Current = this;
        BuildLevelPanel();
        BuildPartyPanel();
        BuildPurse();
        SpeedUp = UiKit.Button(Transform, "SpeedUp", "Hud_SpeedUp", UiKit.BottomLeft, UiKit.BottomLeft, new Vector2(16, 136),
            new Vector2(190, 64), ScreenStyle.ChosenButtonColor, () => EventManager.OnClickEventSpeedUP.BroadCastEvent());
        // Both kept narrow (under 216 units), so they stay clear of the player events' panel in the bottom centre
        // on a 16:10 window too.
        SkillBarSlot = UiKit.Box(Transform, "SkillBarSlot", UiKit.BottomRight, UiKit.BottomRight, new Vector2(-16, 16), new Vector2(190, 272));
        BattlePanelSlot = UiKit.Box(Transform, "BattlePanelSlot", UiKit.BottomLeft, UiKit.BottomLeft, new Vector2(8, 8), new Vector2(200, 126));
        // Above the player events' panel (bottom centre, up to 270 units).
        m_Toast = UiKit.Box(Transform, "Toast", UiKit.Bottom, UiKit.Bottom, new Vector2(0, 292), new Vector2(720, 60));
        UiKit.Image(m_Toast, ScreenStyle.ShadeColor, ScreenStyle.Of(World).Button);
        m_ToastText = UiKit.Label(UiKit.Fill(m_Toast.Transform, "Text", 10f), ScreenStyle.BodySize, ScreenStyle.TextColor, TextPivot.Center, wrap: true);
        m_Toast.SceneObject.SetActive(false);
        ReserveBoxes();
    }

    /// <summary>Again when shown: a display whose script was replaced by a rebuilt one (live reload) keeps its boxes.</summary>
    protected override void OnEnabled() => ReserveBoxes();

    /// <summary>The display's panels and buttons, and the places kept for the skills and the battle panel: the
    /// buttons floating over the scene keep clear of them.</summary>
    private void ReserveBoxes()
    {
        var areas = ReservedScreenAreas.Of(World);
        foreach (var name in ReservedNames)
            if (SceneObject.FindChild(name)?.GetComponent<UIRect>() is { } box) areas.Reserve(this, box);
    }

    /// <summary>The display's pieces that floating buttons keep clear of.</summary>
    public static readonly string[] ReservedNames =
        ["PartyPanel", "LevelPanel", "Purse", "Pause", "Settings", "SpeedUp", "SkillBarSlot", "BattlePanelSlot"];

    private UIRect? m_Toast;
    private UIText? m_ToastText;
    private float m_ToastLeft;

    /// <summary>Seconds a message stays on the screen.</summary>
    public const float ToastSeconds = 3f;

    /// <summary>Shows a message for the player (a level that was skipped, a warning of the game) for a few seconds.</summary>
    public void ShowToast(string text)
    {
        if (m_Toast is null || m_ToastText is null) return;
        m_ToastText.Text = text;
        m_ToastLeft = ToastSeconds;
        m_Toast.SceneObject.SetActive(true);
    }

    /// <summary>Whether the speed-up button works: only while an activity is played.</summary>
    public void EnableSpeedUp(bool enabled)
    {
        if (SpeedUp is not null) SpeedUp.Interactable = enabled;
    }

    private void BuildLevelPanel()
    {
        var body = UiKit.Panel(Transform, "LevelPanel", UiKit.Top, UiKit.Top, new Vector2(0, -12), new Vector2(440, 138));
        m_Banner = UiKit.Text(body.Transform, "Banner", "", UiKit.Top, UiKit.Top, new Vector2(0, -6), new Vector2(404, 48),
            ScreenStyle.HeadingSize + 4, ScreenStyle.GoldColor);
        m_Strip = UiKit.Text(body.Transform, "Strip", "", UiKit.TopLeft, UiKit.Left, new Vector2(18, -74), new Vector2(170, 30),
            ScreenStyle.SmallSize, ScreenStyle.TextColor, TextPivot.Left);
        m_StripBar = UiKit.Bar(body.Transform, "StripBar", UiKit.TopLeft, UiKit.Left, new Vector2(196, -74), new Vector2(220, 18),
            ScreenStyle.StrengthColor);
        m_Progress = UiKit.Text(body.Transform, "Progress", "", UiKit.TopLeft, UiKit.Left, new Vector2(18, -108), new Vector2(170, 30),
            ScreenStyle.SmallSize, ScreenStyle.TextColor, TextPivot.Left);
        m_ProgressBar = UiKit.Bar(body.Transform, "ProgressBar", UiKit.TopLeft, UiKit.Left, new Vector2(196, -108),
            new Vector2(220, 18), ScreenStyle.ProgressColor);
        m_StripBar.Value = 0f;
        m_ProgressBar.Value = 0f;
    }

    private void BuildPartyPanel()
    {
        // Short enough to leave the corner below it to the player events' strength and gains (from 128 units down).
        var body = UiKit.Panel(Transform, "PartyPanel", UiKit.TopLeft, UiKit.TopLeft, new Vector2(16, -12), new Vector2(330, 108));
        var style = ScreenStyle.Of(World);
        string[] names = ["Party_Boy", "Party_Girl"];
        for (int i = 0; i < names.Length; i++)
        {
            float y = -10 - i * 48;
            UiKit.Text(body.Transform, "Name" + i, names[i], UiKit.TopLeft, UiKit.TopLeft, new Vector2(14, y), new Vector2(84, 30),
                ScreenStyle.SmallSize, ScreenStyle.TextColor, TextPivot.Left);
            // A heart by the life and a bolt by the energy say which bar is which in any language.
            Icon(body, "LifeIcon" + i, style.Heart, ScreenStyle.LifeColor, new Vector2(101, y - 1), 22f);
            var life = UiKit.Bar(body.Transform, "Life" + i, UiKit.TopLeft, UiKit.TopLeft, new Vector2(126, y - 2), new Vector2(118, 20),
                ScreenStyle.LifeColor);
            var lifeText = UiKit.Text(body.Transform, "LifeText" + i, "", UiKit.TopLeft, UiKit.TopLeft, new Vector2(248, y),
                new Vector2(68, 26), ScreenStyle.SmallSize - 3, ScreenStyle.TextColor, TextPivot.Right);
            Icon(body, "EnergyIcon" + i, style.Bolt, EnergyIconColor, new Vector2(103, y - 23), 18f);
            var energy = UiKit.Bar(body.Transform, "Energy" + i, UiKit.TopLeft, UiKit.TopLeft, new Vector2(126, y - 26), new Vector2(118, 12),
                ScreenStyle.EnergyColor);
            energy.Value = 0f;
            m_Members.Add(new Member(life, lifeText, energy));
        }
    }

    private static readonly Color EnergyIconColor = Color.Parse("#7cc8ff");

    private static void Icon(UIRect parent, string name, Sprite sprite, Color colour, Vector2 at, float size)
    {
        var box = UiKit.Box(parent.Transform, name, UiKit.TopLeft, UiKit.TopLeft, at, new Vector2(size, size));
        var image = UiKit.Image(box, colour, sprite);
        image.Type = UIImageType.Simple;
    }

    private void BuildPurse()
    {
        var body = UiKit.Panel(Transform, "Purse", UiKit.TopRight, UiKit.TopRight, new Vector2(-16, -16), new Vector2(300, 104));
        Coins = UiKit.Text(body.Transform, "Coins", "", UiKit.Top, UiKit.Top, new Vector2(0, -10), new Vector2(268, 40),
            ScreenStyle.BodySize + 2, ScreenStyle.GoldColor);
        Awards = UiKit.Text(body.Transform, "Awards", "", UiKit.Top, UiKit.Top, new Vector2(0, -56), new Vector2(268, 34),
            ScreenStyle.BodySize - 2, ScreenStyle.TextColor);
        Pause = UiKit.Button(Transform, "Pause", "Hud_Pause", UiKit.TopRight, UiKit.TopRight, new Vector2(-170, -132),
            new Vector2(146, 50), ScreenStyle.SecondaryButtonColor, () => PauseMenu.Instance?.Open(), ScreenStyle.SmallSize + 1);
        Settings = UiKit.Button(Transform, "Settings", "Hud_Settings", UiKit.TopRight, UiKit.TopRight, new Vector2(-16, -132),
            new Vector2(146, 50), ScreenStyle.SecondaryButtonColor, () => ScreenFlow.Current?.Settings.Open(), ScreenStyle.SmallSize + 1);
    }

    /// <summary>Raised once a frame while the display is shown, for figures read from the actors.</summary>
    public event Action? Ticked;

    protected override void OnFrame()
    {
        base.OnFrame();
        Ticked?.Invoke();
        if (m_ToastLeft <= 0f) return;
        // Real time: a message is read while the game is paused too.
        m_ToastLeft -= World.Clock.UnscaledDeltaTime;
        if (m_ToastLeft <= 0f) m_Toast?.SceneObject.SetActive(false);
    }

    public void ShowBanner(int level, MapTypeEnum? mapType)
    {
        if (mapType is { } type) m_Banner?.Set("Hud_Banner", level, new TextKey("MapType_" + type));
        else m_Banner?.Set("Level_Banner", level);
    }

    public void ShowStrip(int done, int total)
    {
        m_Strip?.Set("Hud_Strip", done, total);
        if (m_StripBar is not null) m_StripBar.Value = total > 0 ? (float)done / total : 0f;
    }

    /// <summary>The event being worked: its kind and count; null kind clears the line.</summary>
    public void ShowProgress(MapEventTypeEnum? kind, int done, int total)
    {
        if (kind is { } k) m_Progress?.Set("Level_Progress", new TextKey("Event_" + k), done, total);
        else m_Progress?.Set("Hud_NoEvent");
        if (m_ProgressBar is not null) m_ProgressBar.Value = total > 0 ? Math.Clamp((float)done / total, 0f, 1f) : 0f;
    }

    /// <summary>While the party fights, the event line says so (its bar empty); after it, the line waits for the next event.</summary>
    public void ShowBattle(bool inBattle)
    {
        if (inBattle) m_Progress?.Set("Hud_InBattle");
        else m_Progress?.Set("Hud_NoEvent");
        if (m_ProgressBar is not null) m_ProgressBar.Value = 0f;
    }

    /// <summary>While a player event is played, the event line names it (its bar empty).</summary>
    public void ShowPlayerEvent(PlayerEventType kind)
    {
        m_Progress?.Set(kind switch
        {
            PlayerEventType.PlayerFelling => "PEvent_Felling",
            PlayerEventType.PlayerFishing => "PEvent_Fishing",
            PlayerEventType.PlayerMining => "PEvent_Mining",
            _ => "PEvent_Collect",
        });
        if (m_ProgressBar is not null) m_ProgressBar.Value = 0f;
    }

    /// <summary>The life and energy of party member <paramref name="index"/> (0 the boy, 1 the girl).</summary>
    public void ShowMember(int index, float lifePercent, string lifeText, float energyPercent)
    {
        if (index < 0 || index >= m_Members.Count) return;
        var member = m_Members[index];
        member.Life.Value = lifePercent;
        member.LifeText.Set("Hud_Plain", lifeText);
        member.Energy.Value = energyPercent;
    }
}
