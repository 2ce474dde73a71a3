using Engine.Core;
using GameFramwork;
using HotScripts.Screens;

namespace HotScripts;

/// <summary>
/// What the player sees of the player events (<see cref="PlayerEventScreen"/>): the strength in the corner; while an
/// event is played its name, its prompt and the action button (chop, reel, mine), the fishing bar with the catch
/// window and the fish; then what it gave. A text is written again only when what it says changed; a language
/// switch shows on every one at once.
/// </summary>
public sealed class PlayerEventView
{
    /// <summary>Seconds the gain of a finished event stays large over the party ("Result").</summary>
    public const float ResultSeconds = 3f;

    private PlayerEventScreen? m_Screen;
    private PlayerEventPlay? m_Play;
    private float m_ResultLeft;
    private int m_Strength = -1;
    private PlayerEventType? m_Title;
    private PlayerEventPrompt m_Prompt;
    private string? m_Action;

    /// <summary>The screen while shown; null before <see cref="Show"/> and after <see cref="Close"/>.</summary>
    public PlayerEventScreen? Screen => m_Screen;

    public void Show(World world, PlayerEventPlay play)
    {
        m_Play = play;
        if (m_Screen is { IsDestroyed: false }) return;
        m_Screen = ScreenView.Create<PlayerEventScreen>(world, PlayerEventScreen.Order, shown: true);
        m_Screen.ActionPressed += () => m_Play?.PressAction();
        m_Strength = -1;
        m_Title = null;
        m_Prompt = default;
        m_Action = null;
        Refresh();
    }

    public void Close()
    {
        if (m_Screen is { IsDestroyed: false } screen) screen.SceneObject.Destroy();
        m_Screen = null;
    }

    /// <summary>What the finished event gave, shown until the next one.</summary>
    public void ShowAward(PlayerEventPhase phase)
    {
        if (m_Screen is not { IsDestroyed: false } screen) return;
        var award = new TextKey("PEvent_Award_" + Kind(phase.Kind), phase.AwardCount);
        foreach (var text in new[] { screen.Award, screen.ResultText })
        {
            if (phase.Message is { } message) text?.Set("PEvent_Outcome", new TextKey(message), award);
            else text?.Set(award.Key, award.Args);
        }
        screen.ShowAwardLine(true);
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
        var screen = m_Screen;
        var play = m_Play;
        if (screen is not { IsDestroyed: false } || play is null) return;
        if (play.Strength.Current != m_Strength)
        {
            m_Strength = play.Strength.Current;
            screen.ShowStrength(m_Strength, PlayerEventStrength.Maximum);
        }
        screen.ShowResult(m_ResultLeft > 0f);
        var phase = play.Current;
        screen.ShowEventPanel(phase is not null);
        if (phase is null)
        {
            m_Title = null;
            return;
        }
        if (m_Title != phase.Kind)
        {
            m_Title = phase.Kind;
            screen.Title?.Set("PEvent_" + Kind(phase.Kind));
        }
        var prompt = phase.Prompt;
        if (prompt != m_Prompt)
        {
            m_Prompt = prompt;
            screen.Prompt?.Set(prompt.Key, prompt.Args);
        }
        screen.ShowAction(phase.ActionKey is not null);
        if (phase.ActionKey is { } action && action != m_Action && screen.Action is { } button)
        {
            m_Action = action;
            UiKit.Caption(button).Set(action);
        }
        var fishing = phase as PlayerEventFishing;
        if (fishing is { BarShown: true }) screen.ShowBar(fishing.Bar.WindowCentre, fishing.Bar.WindowWidth, fishing.Bar.Marker);
        else screen.ShowBar(null, 0f, 0f);
    }
}
