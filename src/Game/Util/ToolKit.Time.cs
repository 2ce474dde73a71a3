using System.Globalization;

namespace GameFramwork;

public static partial class ToolKit
{
    /// <summary>
    /// Looks up the unit names of <see cref="GetRemainTime"/> ("Day", "Hour", "Minute", "Second"): the localisation
    /// table of the world on the calling thread, in its current language; null for a key it lacks (or without a
    /// world), and the key itself is shown then.
    /// </summary>
    internal static readonly Func<string, string?> LocalizedText =
        static key => Engine.UI.Localization.Exists(key) ? Engine.UI.Localization.Get(key) : null;

    /// <summary>Where <see cref="GetRemainTime"/> takes its unit names; <see cref="LocalizedText"/> unless a test
    /// puts a table of its own.</summary>
    internal static Func<string, string?>? TextLookup { get; set; } = LocalizedText;

    /// <summary>Days, hours, minutes and seconds of a whole number of seconds.</summary>
    public static int[] GetData(int time) =>
    [
        time / 86400,
        time % 86400 / 3600,
        time % 3600 / 60,
        time % 60,
    ];

    /// <summary>
    /// "d:h:m:s", "h:m:s", "m:ss" or "ss", from the largest unit that is not zero. A negative time (a deadline
    /// already past) shows as 0.
    /// </summary>
    public static string GetAllTime(int time)
    {
        int[] t = GetData(Math.Max(0, time));
        var inv = CultureInfo.InvariantCulture;
        if (t[0] > 0) return string.Format(inv, "{0}:{1}:{2}:{3}", t[0], t[1], t[2], t[3]);
        if (t[1] > 0) return string.Format(inv, "{0}:{1}:{2}", t[1], t[2], t[3]);
        if (t[2] > 0) return string.Format(inv, t[3] > 9 ? "{0}:{1}" : "{0}:0{1}", t[2], t[3]);
        return t[3] > 9 ? t[3].ToString(inv) : "0" + t[3].ToString(inv);
    }

    /// <summary>The two largest units with their localised names, for example "2天3小时"; a negative time shows as 0.</summary>
    public static string GetRemainTime(int time)
    {
        int[] t = GetData(Math.Max(0, time));
        var inv = CultureInfo.InvariantCulture;
        if (t[0] > 0) return string.Format(inv, "{0}{1}{2}{3}", t[0], Text("Day"), t[1], Text("Hour"));
        if (t[1] > 0) return string.Format(inv, "{0}{1}{2}{3}", t[1], Text("Hour"), t[2], Text("Minute"));
        if (t[2] > 0) return string.Format(inv, "{0}{1}{2}{3}", t[2], Text("Minute"), t[3], Text("Second"));
        return string.Format(inv, "{0}{1}", t[3], Text("Second"));
    }

    private static string Text(string key)
    {
        var lookup = TextLookup;
        if (lookup is null) return key;
        try
        {
            return lookup(key) ?? key;
        }
        catch (Exception e)
        {
            Engine.Diagnostics.Log.Exception(e);
            return key;
        }
    }
}
