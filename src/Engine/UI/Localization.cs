namespace Engine.UI;

/// <summary>
/// The localisation table of the world on the calling thread (<see cref="LocalizationTable"/>), for code that asks
/// by name: the language, the source switch <see cref="IsUpdate"/> and texts by key. Without a world on the thread
/// keys come back as they are and settings are ignored.
/// </summary>
public static class Localization
{
    private static LocalizationTable? Table => Core.World.Current is { } world ? LocalizationTable.Of(world) : null;

    /// <summary>True: the table is read from the application's built-in resources; false: from the content.</summary>
    public static bool IsUpdate
    {
        get => Table?.IsUpdate ?? true;
        set
        {
            if (Table is { } table) table.IsUpdate = value;
        }
    }

    public static string Language
    {
        get => Table?.Language ?? "";
        set
        {
            if (Table is { } table) table.Language = value;
        }
    }

    public static string Get(string key) => Table?.Get(key) ?? key ?? "";

    public static bool Exists(string key) => Table?.Exists(key) ?? false;

    /// <summary>Takes in a table's JSON text for the current world.</summary>
    public static bool Load(string json) => Table?.Load(json) ?? false;
}
