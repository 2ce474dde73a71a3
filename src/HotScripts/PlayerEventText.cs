using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace HotScripts;

/// <summary>The player-event screens' texts from the localisation table, formatted; the key itself when it is missing.</summary>
public static class PlayerEventText
{
    public static string Get(string key, params object[] args)
    {
        var world = World.Current;
        string format = world is null ? key : LocalizationTable.Of(world).Get(key);
        if (args.Length == 0) return format;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
