using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using GameFramwork;

namespace HotScripts.Screens;

/// <summary>
/// The player events' screen, over the level display: the strength and the last gain in a panel under the party's
/// (top left); while an event is played its panel at the bottom centre with the event's name, its prompt, the
/// fishing bar with its catch window and fish, and the action button; and the gain of a finished event large over
/// the party for a moment. Every text follows the player's language; the panels let taps through to the scene
/// (fruit are tapped there), but for the action button.
/// </summary>
public sealed class PlayerEventScreen : ScreenView
{
    public const int Order = 6;

    /// <summary>Width in canvas units of the fishing bar ("Panel/Bar").</summary>
    public const float BarWidth = 600f;

    private static readonly Color EventPanelColor = Color.Parse("#1c2a33ec");
    private static readonly Color CatchWindowColor = Color.Parse("#5fd36a");

    private Slider? m_StrengthBar;
    private LocalizedText? m_StrengthText;
    private UIRect? m_Gains;
    private UIRect? m_Bar;
    private UIRect? m_Window;
    private UIRect? m_Marker;

    /// <summary>The strength and the last gain (top left).</summary>
    public UIRect? Gains => m_Gains;

    /// <summary>What the last event gave, in the corner panel until the next one.</summary>
    public LocalizedText? Award { get; private set; }

    /// <summary>The gain of a finished event, large over the party ("Result").</summary>
    public UIRect? Result { get; private set; }

    public LocalizedText? ResultText { get; private set; }

    /// <summary>The panel of the event being played ("Panel").</summary>
    public UIRect? EventPanel { get; private set; }

    public LocalizedText? Title { get; private set; }

    public LocalizedText? Prompt { get; private set; }

    public Button? Action { get; private set; }

    protected override void OnDestroyed() => ReservedScreenAreas.Of(World).Release(this);

    /// <summary>Again when shown: a screen whose script was replaced by a rebuilt one (live reload) keeps its box.</summary>
    protected override void OnEnabled() => ReserveBoxes();

    protected override void Build()
    {
        BuildGains();
        BuildResult();
        BuildEventPanel();
        ReserveBoxes();
    }

    /// <summary>The corner panel is the screen's own: the buttons floating over the scene keep clear of it.</summary>
    private void ReserveBoxes()
    {
        if (SceneObject.FindChild("Gains")?.GetComponent<UIRect>() is { } gains) ReservedScreenAreas.Of(World).Reserve(this, gains);
    }

    private void BuildGains()
    {
        // Under the party's panel of the level display (which ends 120 units from the top), as wide.
        var body = UiKit.Panel(Transform, "Gains", UiKit.TopLeft, UiKit.TopLeft, new Vector2(16, -128), new Vector2(330, 84));
        m_Gains = body.Transform.Parent!.SceneObject.GetComponent<UIRect>();
        UnblockPointer(m_Gains!);
        var strength = UiKit.Box(body.Transform, "Strength", UiKit.TopLeft, UiKit.TopLeft, new Vector2(0, 0), new Vector2(324, 40));
        UiKit.Text(strength.Transform, "Label", "Hud_Strength", UiKit.Left, UiKit.Left, new Vector2(14, 0), new Vector2(92, 30),
            ScreenStyle.SmallSize, ScreenStyle.TextColor, TextPivot.Left);
        m_StrengthBar = UiKit.Bar(strength.Transform, "Bar", UiKit.Left, UiKit.Left, new Vector2(110, 0), new Vector2(132, 16),
            ScreenStyle.StrengthColor);
        m_StrengthText = UiKit.Text(strength.Transform, "Figure", "", UiKit.Left, UiKit.Left, new Vector2(248, 0), new Vector2(68, 26),
            ScreenStyle.SmallSize - 3, ScreenStyle.TextColor, TextPivot.Right);
        Award = UiKit.Text(body.Transform, "Award", "", UiKit.TopLeft, UiKit.TopLeft, new Vector2(14, -42), new Vector2(296, 30),
            ScreenStyle.SmallSize, ScreenStyle.GoldColor, TextPivot.Left);
        ShowAwardLine(false);
    }

    private void BuildResult()
    {
        var body = UiKit.Panel(Transform, "Result", UiKit.Center, UiKit.Center, new Vector2(0, 110), new Vector2(600, 84));
        Result = body.Transform.Parent!.SceneObject.GetComponent<UIRect>();
        UnblockPointer(Result!);
        ResultText = UiKit.Text(body.Transform, "Label", "", UiKit.Center, UiKit.Center, Vector2.Zero, new Vector2(570, 70),
            ScreenStyle.HeadingSize + 4, ScreenStyle.GoldColor, outlined: true);
        Result!.SceneObject.SetActive(false);
    }

    private void BuildEventPanel()
    {
        var style = ScreenStyle.Of(World);
        // The frame and its body, with the pieces beside the body (not in it), so they keep their short paths.
        var panel = UiKit.Box(Transform, "Panel", UiKit.Bottom, UiKit.Bottom, new Vector2(0, 10), new Vector2(720, 204));
        UiKit.Image(panel, ScreenStyle.PanelEdgeColor, style.Panel);
        UiKit.Image(UiKit.Fill(panel.Transform, "Body", 3f), EventPanelColor, style.Panel);
        EventPanel = panel;
        Title = UiKit.Text(panel.Transform, "Title", "", UiKit.Top, UiKit.Top, new Vector2(0, -10), new Vector2(680, 42),
            ScreenStyle.HeadingSize, ScreenStyle.GoldColor);
        Prompt = UiKit.Text(panel.Transform, "Prompt", "", UiKit.Top, UiKit.Top, new Vector2(0, -52), new Vector2(680, 32),
            ScreenStyle.BodySize, ScreenStyle.TextColor);
        m_Bar = UiKit.Box(panel.Transform, "Bar", UiKit.Center, UiKit.Center, new Vector2(0, 2), new Vector2(BarWidth, 40));
        UiKit.Image(UiKit.Box(m_Bar.Transform, "Track", UiKit.Center, UiKit.Center, Vector2.Zero, new Vector2(BarWidth, 26)),
            ScreenStyle.TrackColor, style.Bar);
        m_Window = UiKit.Box(m_Bar.Transform, "Window", UiKit.Center, UiKit.Center, Vector2.Zero, new Vector2(132, 26));
        UiKit.Image(m_Window, CatchWindowColor, style.Bar);
        m_Marker = UiKit.Box(m_Bar.Transform, "Marker", UiKit.Center, UiKit.Center, Vector2.Zero, new Vector2(14, 38));
        UiKit.Image(m_Marker, ScreenStyle.ProgressColor, style.Bar);
        m_Bar.SceneObject.SetActive(false);
        Action = UiKit.Button(panel.Transform, "Action", "", UiKit.Bottom, UiKit.Bottom, new Vector2(0, 12), new Vector2(220, 62),
            ScreenStyle.PrimaryButtonColor, () => ActionPressed?.Invoke(), ScreenStyle.HeadingSize);
        panel.SceneObject.SetActive(false);
    }

    /// <summary>Raised when the player presses the action button.</summary>
    public event Action? ActionPressed;

    /// <summary>A panel over the scene that shows without taking taps.</summary>
    private static void UnblockPointer(UIRect frame)
    {
        foreach (var image in frame.SceneObject.GetComponentsInChildren<UIImage>(includeInactive: true)) image.RaycastTarget = false;
    }

    public void ShowStrength(int current, int maximum)
    {
        m_StrengthText?.Set("Hud_Fraction", current, maximum);
        if (m_StrengthBar is not null) m_StrengthBar.Value = maximum > 0 ? Math.Clamp((float)current / maximum, 0f, 1f) : 0f;
    }

    /// <summary>The corner panel grows a line for the last gain once there is one.</summary>
    public void ShowAwardLine(bool shown)
    {
        if (Award is null || m_Gains is null) return;
        if (Award.SceneObject.ActiveSelf != shown) Award.SceneObject.SetActive(shown);
        m_Gains.Size = new Vector2(m_Gains.Size.X, shown ? 84f : 46f);
    }

    public void ShowResult(bool shown)
    {
        if (Result is not null && Result.SceneObject.ActiveSelf != shown) Result.SceneObject.SetActive(shown);
    }

    public void ShowEventPanel(bool shown)
    {
        if (EventPanel is not null && EventPanel.SceneObject.ActiveSelf != shown) EventPanel.SceneObject.SetActive(shown);
    }

    public void ShowAction(bool shown)
    {
        if (Action is not null && Action.SceneObject.ActiveSelf != shown) Action.SceneObject.SetActive(shown);
    }

    /// <summary>The fishing bar: the catch window (centre and width) and the fish, each from 0 to 1 along the bar; null hides it.</summary>
    public void ShowBar(float? windowCentre, float windowWidth, float marker)
    {
        if (m_Bar is null || m_Window is null || m_Marker is null) return;
        bool shown = windowCentre is not null;
        if (m_Bar.SceneObject.ActiveSelf != shown) m_Bar.SceneObject.SetActive(shown);
        if (windowCentre is not { } centre) return;
        m_Window.AnchoredPosition = new Vector2((centre - 0.5f) * BarWidth, 0f);
        m_Window.Size = new Vector2(windowWidth * BarWidth, m_Window.Size.Y);
        m_Marker.AnchoredPosition = new Vector2((marker - 0.5f) * BarWidth, 0f);
    }
}
