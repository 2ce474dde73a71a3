using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.UI;
using GameFramwork;

namespace HotScripts;

/// <summary>
/// The player events' screen: the strength in the corner; while an event is played its name, its prompt and the
/// action button (chop, reel, mine), the fishing bar with the catch window and the fish; then what it gave.
/// </summary>
public sealed class PlayerEventView
{
    public const string Address = "PlayerEventView";

    /// <summary>Width in canvas units of the fishing bar ("Panel/Bar").</summary>
    public const float BarWidth = 600f;

    /// <summary>Seconds the gain of a finished event stays large over the party ("Result").</summary>
    public const float ResultSeconds = 3f;

    private SceneObject? m_View;
    private PlayerEventPlay? m_Play;
    private string m_Award = "";
    private float m_ResultLeft;

    public void Show(World world, PlayerEventPlay play)
    {
        m_Play = play;
        world.Content.InstantiateAsync(Address).Completed += handle =>
        {
            if (handle.Status != ContentStatus.Succeeded || handle.Result is null)
            {
                LogMgr.LogError($"PlayerEventView: \"{Address}\" could not be shown: {handle.Error}");
                return;
            }
            m_View = handle.Result;
            m_View.FindChild("Panel/Action")?.GetComponent<Button>()?.OnClick.AddListener(() => m_Play?.PressAction());
            Refresh();
        };
    }

    /// <summary>What the finished event gave, shown until the next one.</summary>
    public void ShowAward(PlayerEventPhase phase)
    {
        string kind = Kind(phase.Kind);
        m_Award = PlayerEventText.Get("PEvent_Award_" + kind, phase.AwardCount);
        if (phase.Message is { } message) m_Award = PlayerEventText.Get(message) + "  " + m_Award;
        m_ResultLeft = ResultSeconds;
    }

    /// <summary>Game time passes: the large result goes once its moment is over.</summary>
    public void Step(float seconds) => m_ResultLeft = MathF.Max(0f, m_ResultLeft - seconds);

    private static string Kind(PlayerEventType type) => type switch
    {
        PlayerEventType.PlayerFelling => "Felling",
        PlayerEventType.PlayerFishing => "Fishing",
        PlayerEventType.PlayerMining => "Mining",
        _ => "Collect",
    };

    public void Refresh()
    {
        var view = m_View;
        var play = m_Play;
        if (view == null || play is null) return;
        SetText(view, "Strength", PlayerEventText.Get("PEvent_Strength", play.Strength.Current, PlayerEventStrength.Maximum));
        SetText(view, "Award", m_Award);
        SetActive(view, "Result", m_ResultLeft > 0f);
        if (m_ResultLeft > 0f) SetText(view, "Result/Label", m_Award);
        var phase = play.Current;
        SetActive(view, "Panel", phase is not null);
        if (phase is null) return;
        SetText(view, "Panel/Title", PlayerEventText.Get("PEvent_" + Kind(phase.Kind)));
        SetText(view, "Panel/Prompt", phase.Prompt);
        SetActive(view, "Panel/Action", phase.ActionKey is not null);
        if (phase.ActionKey is { } action) SetText(view, "Panel/Action/Label", PlayerEventText.Get(action));
        var fishing = phase as PlayerEventFishing;
        SetActive(view, "Panel/Bar", fishing is { BarShown: true });
        if (fishing is not { BarShown: true }) return;
        var bar = fishing.Bar;
        Place(view, "Panel/Bar/Window", bar.WindowCentre, bar.WindowWidth * BarWidth);
        Place(view, "Panel/Bar/Marker", bar.Marker, null);
    }

    private static void Place(SceneObject view, string path, float at, float? width)
    {
        var rect = view.FindChild(path)?.GetComponent<UIRect>();
        if (rect is null) return;
        rect.AnchoredPosition = new Vector2((at - 0.5f) * BarWidth, rect.AnchoredPosition.Y);
        if (width is { } w) rect.Size = new Vector2(w, rect.Size.Y);
    }

    private static void SetActive(SceneObject view, string path, bool active)
    {
        var obj = view.FindChild(path);
        if (obj is not null && obj.ActiveSelf != active) obj.SetActive(active);
    }

    private static void SetText(SceneObject view, string path, string text)
    {
        var label = view.FindChild(path)?.GetComponent<UIText>();
        if (label is not null && label.Text != text) label.Text = text;
    }
}
