using GameFramwork;

namespace HotScripts;

/// <summary>
/// One player event being played: its rules, its prompt and its award. The phase counts game time itself
/// (<see cref="Step"/>), so its delayed steps end with it; the fixed policy of unattended runs asks
/// <see cref="PolicyWantsPress"/> every frame.
/// </summary>
public abstract class PlayerEventPhase
{
    private readonly List<(float At, Action Do)> m_Later = new();
    private float m_Time;

    protected PlayerEventPhase(PlayerEventType kind, MapEvent? row)
    {
        Kind = kind;
        Row = row;
    }

    public PlayerEventType Kind { get; }

    /// <summary>The tile's player event row; none on a tile whose row is missing.</summary>
    public MapEvent? Row { get; }

    public bool IsOver { get; private set; }

    /// <summary>What the phase has given so far (trees, fish, ore, fruit).</summary>
    public int AwardCount { get; protected set; }

    /// <summary>The award kind the phase's gain is kept under: its row's, else the kind's own map event type.</summary>
    public int AwardsType => Row?.AwardsType ?? (int)(Kind switch
    {
        PlayerEventType.PlayerFelling => MapEventTypeEnum.PlayerFelling,
        PlayerEventType.PlayerFishing => MapEventTypeEnum.PlayerFishing,
        PlayerEventType.PlayerMining => MapEventTypeEnum.PlayerMining,
        _ => MapEventTypeEnum.PlayerCollect,
    });

    /// <summary>A localisation key of a short message about the outcome, or null.</summary>
    public string? Message { get; protected set; }

    /// <summary>Seconds until a press is taken again (a swing still going).</summary>
    public float Busy { get; protected set; }

    public virtual bool CanPress => !IsOver && Busy <= 0f;

    /// <summary>The prompt under the title: its text's key and figures.</summary>
    public abstract PlayerEventPrompt Prompt { get; }

    /// <summary>The text of the action button, or null when the phase has none (taps go to the scene).</summary>
    public virtual string? ActionKey => null;

    public abstract bool PolicyWantsPress { get; }

    public void Step(float seconds)
    {
        if (IsOver) return;
        m_Time += seconds;
        if (Busy > 0f) Busy = MathF.Max(0f, Busy - seconds);
        for (int i = 0; i < m_Later.Count && !IsOver; i++)
        {
            if (m_Later[i].At > m_Time) continue;
            var action = m_Later[i].Do;
            m_Later.RemoveAt(i--);
            action();
        }
        if (!IsOver) OnStep(seconds);
    }

    protected virtual void OnStep(float seconds)
    {
    }

    /// <summary>The player's press of the action (or a tap, for the fruit).</summary>
    public abstract void Press();

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of the phase's time, unless it has ended.</summary>
    protected void After(float seconds, Action action) => m_Later.Add((m_Time + seconds, action));

    /// <summary>Ends the phase now (the level ended under it): the end signal goes out at once.</summary>
    public void Finish() => End();

    protected void End()
    {
        if (IsOver) return;
        IsOver = true;
        m_Later.Clear();
        SendEnd();
    }

    /// <summary>The engine's end signal of this kind, which brings the party back to its walk.</summary>
    protected abstract void SendEnd();
}
