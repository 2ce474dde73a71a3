using GameFramwork;

namespace HotScripts;

/// <summary>
/// The title screen's texts, one row of the table "TitleConfig". <see cref="Greeting"/> is a format whose {0} is
/// the player's id; <see cref="GuestGreeting"/> is shown while no player id is known. The key fields name texts of
/// the localisation data that stand in for these in the player's language; without a key (or a text for it) the
/// row's own text shows.
/// </summary>
public sealed class TitleConfig : JsonBase
{
    /// <summary>The row the title screen reads.</summary>
    public const int TitleSid = 1;

    public string Title = "";

    public string Greeting = "{0}";

    public string GuestGreeting = "";

    public string TitleKey = "";

    public string GreetingKey = "";

    public string GuestGreetingKey = "";

    /// <summary>The greeting of a player who has no saved game yet (a format with {0}); the usual one without it.</summary>
    public string NewPlayerGreetingKey = "";

    /// <summary>The title in the current language.</summary>
    public string TitleText() => Localized(TitleKey, Title);

    /// <summary>The greeting for <paramref name="playerId"/>. A damaged format is logged once per row and the id is
    /// shown after the greeting's text as it stands, so the screen still greets the player.</summary>
    public string GreetingFor(string? playerId, bool newPlayer = false)
    {
        if (string.IsNullOrEmpty(playerId)) return Localized(GuestGreetingKey, GuestGreeting);
        string greeting = Localized(GreetingKey, Greeting);
        if (newPlayer) greeting = Localized(NewPlayerGreetingKey, greeting);
        try
        {
            return string.Format(greeting, playerId);
        }
        catch (FormatException)
        {
            if (!m_FormatLogged) LogMgr.LogError($"TitleConfig {Sid}: the greeting \"{greeting}\" is not a format with {{0}}");
            m_FormatLogged = true;
            return greeting + playerId;
        }
    }

    private static string Localized(string key, string text) =>
        key.Length > 0 && Engine.UI.Localization.Exists(key) ? Engine.UI.Localization.Get(key) : text;

    // Rows are parsed from public fields only; this one is the row's own.
    private bool m_FormatLogged;
}
