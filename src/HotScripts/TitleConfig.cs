using GameFramwork;

namespace HotScripts;

/// <summary>
/// The title screen's texts, one row of the table "TitleConfig". <see cref="Greeting"/> is a format whose {0} is
/// the player's id; <see cref="GuestGreeting"/> is shown while no player id is known.
/// </summary>
public sealed class TitleConfig : JsonBase
{
    /// <summary>The row the title screen reads.</summary>
    public const int TitleSid = 1;

    public string Title = "";

    public string Greeting = "{0}";

    public string GuestGreeting = "";

    /// <summary>The greeting for <paramref name="playerId"/>. A damaged format is logged once per row and the id is
    /// shown after the greeting's text as it stands, so the screen still greets the player.</summary>
    public string GreetingFor(string? playerId)
    {
        if (string.IsNullOrEmpty(playerId)) return GuestGreeting;
        try
        {
            return string.Format(Greeting, playerId);
        }
        catch (FormatException)
        {
            if (!m_FormatLogged) LogMgr.LogError($"TitleConfig {Sid}: the greeting \"{Greeting}\" is not a format with {{0}}");
            m_FormatLogged = true;
            return Greeting + playerId;
        }
    }

    // Rows are parsed from public fields only; this one is the row's own.
    private bool m_FormatLogged;
}
