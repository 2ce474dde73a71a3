using System.Text;
using Engine.Core;
using Engine.Platform;

namespace GameFramwork;

/// <summary>
/// Small services used all over the game and by the script assembly: time texts, the list fields of configuration
/// rows, the short number text, the preferences store, the encrypted data file, the scrambled reply of the version
/// service, the native-side bridge and a few scene functions. Everything here runs on the main thread unless a member
/// says otherwise; failures are logged and answered with null, false or a default, never thrown.
/// </summary>
public static partial class ToolKit
{
    private static readonly Encoding m_AsciiEncoding = Encoding.ASCII;

    /// <summary>Key of the data-file cipher; the value lives in <see cref="Setting.DataFileKey"/>.</summary>
    public static string key
    {
        get => Setting.DataFileKey;
        set => Setting.DataFileKey = value;
    }

    /// <summary>Clears what ToolKit holds for the process; the cipher settings are reset with <see cref="Setting"/>.</summary>
    public static void Reset()
    {
        TextLookup = LocalizedText;
    }

    // ---- number texts: one implementation, next to KwInt ---------------------------------------------------

    public static string ConvertToK(KwInt t, int dotOffset = 0) => KwIntText.ConvertToK(t, dotOffset);

    public static string ConvertToK(float value) => KwIntText.ConvertToK(value);

    public static string ConvertToK(double value) => KwIntText.ConvertToK(value);

    public static string GetDigitsSuffix(int digits) => KwIntText.GetDigitsSuffix(digits);

    /// <summary>ASCII codes to text; a code above 127 becomes '?'.</summary>
    public static string ASCIIToString(byte[]? asciiCodes) =>
        asciiCodes is null ? "" : m_AsciiEncoding.GetString(asciiCodes);

    // ---- preferences: straight through to the running host's store -----------------------------------------

    public static bool HasKey(string key) => Store()?.HasKey(key) ?? false;

    public static string GetString(string key) => Store()?.GetString(key) ?? "";

    public static float GetFloat(string key) => Store()?.GetFloat(key) ?? 0f;

    public static int GetInt(string key) => Store()?.GetInt(key) ?? 0;

    public static void SetString(string key, string value) => Store()?.SetString(key, value);

    public static void SetInt(string key, int value) => Store()?.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store()?.SetFloat(key, value);

    public static void DeleteKey(string key) => Store()?.DeleteKey(key);

    private static Preferences? Store()
    {
        var store = World.Current?.App?.Preferences;
        if (store is null) Engine.Diagnostics.Log.Error("ToolKit: no preferences store, no host runs on this thread");
        return store;
    }
}
