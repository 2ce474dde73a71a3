using Engine.Core;
using Engine.Platform;

namespace GameFramwork;

/// <summary>
/// Which of the game's languages to show: the player's stored choice, else one derived from the device's language.
/// The script assembly reads it and stores the player's choice under <see cref="KeyOfLanguage"/>.
/// </summary>
public static class LanguageUtil
{
    /// <summary>Preferences key of the player's chosen language code.</summary>
    public static readonly string KeyOfLanguage = "KwLanguage";

    private const string English = "EN";
    private const string Chinese = "CN";
    private const string Vietnamese = "VN";

    /// <summary>"CN" for any Chinese, "VN" for Vietnamese, "EN" for every other language (and without a host).</summary>
    public static string GetSystemLanguageStr() => World.Current?.App?.SystemLanguage switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => Chinese,
        SystemLanguage.Vietnamese => Vietnamese,
        _ => English,
    };

    /// <summary>The stored code as it stands, whatever it holds; the system's language when none is stored.</summary>
    public static string GetLocalLanguageStr()
    {
        string? stored = World.Current?.App?.Preferences.GetString(KeyOfLanguage);
        return string.IsNullOrEmpty(stored) ? GetSystemLanguageStr() : stored;
    }

    /// <summary>The number of the current code: 1 English, 2 Chinese, 15 Vietnamese; 1 for any other code.</summary>
    public static int GetLocalLanguageint() => GetLocalLanguageStr() switch
    {
        Chinese => 2,
        Vietnamese => 15,
        _ => 1,
    };

    /// <summary>The code of a language number; "EN" for a number that is not one of the game's.</summary>
    public static string GetLanguageStr(int index) => index switch
    {
        2 => Chinese,
        15 => Vietnamese,
        _ => English,
    };
}
