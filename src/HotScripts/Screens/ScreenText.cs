using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace HotScripts.Screens;

/// <summary>Texts of the screens from the localisation table, in the language the player chose.</summary>
public static class ScreenText
{
    /// <summary>The text of <paramref name="key"/> with its {0}, {1}... filled; a damaged format shows as written.</summary>
    public static string Get(World? world, string key, params object?[] args)
    {
        string format = world is null ? key : LocalizationTable.Of(world).Get(key);
        if (args.Length == 0) return format;
        var filled = new object?[args.Length];
        for (int i = 0; i < args.Length; i++) filled[i] = args[i] is TextKey inner ? Get(world, inner.Key, inner.Args ?? []) : args[i];
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, filled);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    /// <summary>A count in short form: 1234 stays, 12345 is "12.3K", then "M", "B".</summary>
    public static string Count(double value)
    {
        var inv = CultureInfo.InvariantCulture;
        double abs = Math.Abs(value);
        if (abs < 10_000) return Math.Round(value).ToString("0", inv);
        if (abs < 1e6) return (value / 1e3).ToString("0.#", inv) + "K";
        if (abs < 1e9) return (value / 1e6).ToString("0.#", inv) + "M";
        return (value / 1e9).ToString("0.#", inv) + "B";
    }
}
