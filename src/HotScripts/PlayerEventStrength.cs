namespace HotScripts;

/// <summary>
/// The strength the player spends on player events: a full pool at the start of a game, each event's cost taken
/// when its button is pressed, one point back every <see cref="RegainSeconds"/> of game time up to the maximum.
/// </summary>
public sealed class PlayerEventStrength
{
    public const int Maximum = 30;
    public const float RegainSeconds = 5f;

    private float m_Regain;

    public int Current { get; private set; } = Maximum;

    /// <summary>Takes <paramref name="cost"/> when there is that much; false (nothing taken) otherwise.</summary>
    public bool TrySpend(int cost)
    {
        cost = Math.Max(0, cost);
        if (cost > Current) return false;
        Current -= cost;
        return true;
    }

    /// <summary>Game time passes: a point comes back for every whole regain period, none while full.</summary>
    public void Step(float seconds)
    {
        if (Current >= Maximum || !(seconds > 0f))
        {
            m_Regain = 0f;
            return;
        }
        m_Regain += seconds;
        while (m_Regain >= RegainSeconds && Current < Maximum)
        {
            m_Regain -= RegainSeconds;
            Current++;
        }
    }
}
