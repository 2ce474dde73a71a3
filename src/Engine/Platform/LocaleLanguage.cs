/*
 * Turns a locale name into a SystemLanguage value. Detect picks the name, first from the current
 * UI culture and then from the environment, and FromName does the parsing for both sources. Most
 * languages are decided by the leading code alone through a fixed table; Chinese is decided in
 * code, by script first and region second. A name that matches nothing gives Unknown, not an
 * exception.
 */
using System.Globalization;

namespace Engine.Platform;

/// <summary>Finds the <see cref="SystemLanguage"/> of a locale name, in either the .NET form ("zh-Hant-TW") or the POSIX form ("zh_TW.UTF-8").</summary>
internal static class LocaleLanguage
{
    /// <summary>
    /// "zh" is absent because FromName settles it before the lookup. Several codes may share one
    /// language, as "nb", "nn" and "no" do.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> s_ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ar"] = SystemLanguage.Arabic,
        ["bg"] = SystemLanguage.Bulgarian,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew,
        ["hi"] = SystemLanguage.Hindi,
        ["hu"] = SystemLanguage.Hungarian,
        ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["ms"] = SystemLanguage.Malay,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    // Regions whose Chinese is written in traditional characters when the locale names no script.
    private static readonly HashSet<string> s_TraditionalRegions = new(StringComparer.OrdinalIgnoreCase) { "TW", "HK", "MO" };

    /// <summary>The language of the running process: the UI culture, or the POSIX locale variables when the culture is the invariant one.</summary>
    public static SystemLanguage Detect()
    {
        var fromCulture = FromName(CultureInfo.CurrentUICulture.Name);
        // Unknown comes from the invariant culture's empty name, but also from a language the
        // table lacks, so both go on to the variables.
        if (fromCulture != SystemLanguage.Unknown) return fromCulture;
        foreach (string variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = Environment.GetEnvironmentVariable(variable);
            // The first non-empty variable decides, even when it yields Unknown: with LC_ALL=C and
            // LANG=de_DE the result is Unknown, not German.
            if (!string.IsNullOrEmpty(value)) return FromName(value);
        }
        return SystemLanguage.Unknown;
    }

    public static SystemLanguage FromName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return SystemLanguage.Unknown;
        // Drop the POSIX encoding and modifier: "zh_CN.UTF-8@pinyin" → "zh_CN".
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        // Split returns at least one part, so parts[0] exists; "zh-Hant-TW" gives "zh", "Hant",
        // "TW".
        string[] parts = name.Split('-', '_');
        string code = parts[0];
        if (!code.Equals("zh", StringComparison.OrdinalIgnoreCase))
            return s_ByCode.TryGetValue(code, out var language) ? language : SystemLanguage.Unknown;

        // A script outranks the region, so this loop must finish before the region check:
        // "zh-Hans-HK" is simplified although HK is a traditional region.
        foreach (string part in parts.AsSpan(1))
        {
            if (part.Equals("Hans", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseSimplified;
            if (part.Equals("Hant", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseTraditional;
        }
        if (parts.Length == 1) return SystemLanguage.Chinese;
        // The last part is taken as the region: "zh_TW" is traditional, while "zh_CN" and any
        // unlisted region are simplified.
        return s_TraditionalRegions.Contains(parts[^1]) ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
    }
}
