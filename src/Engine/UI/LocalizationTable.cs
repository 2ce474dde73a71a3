using System.Text.Json;
using Engine.Content;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The texts of one world by key, in the current language. The table is JSON: an object of language codes, each
/// an object of keys and texts: <c>{ "CN": { "Tip": "提示" }, "EN": { "Tip": "Tip" } }</c>.
/// <para>Where the table is read from is switched by <see cref="IsUpdate"/>: while it is true, the text asset
/// <see cref="AssetName"/> among the application's built-in resources (there before any content is installed);
/// while false, the asset at that address in the content. A change of the switch reads the table again from the
/// new source; the read completes in a later frame, and until it does the texts in hand stay.
/// <see cref="Load(string)"/> takes a table's text directly.</para>
/// <para>A key missing in the current language gives the key itself. A damaged table is logged and leaves the
/// texts in hand as they were.</para>
/// </summary>
public sealed class LocalizationTable
{
    public const string AssetName = "Localization";


    private readonly World m_World;
    private Dictionary<string, Dictionary<string, string>> m_Languages = new(StringComparer.Ordinal);
    private Dictionary<string, string>? m_Current;
    private string m_Language = "CN";
    private bool m_IsUpdate = true;
    private bool m_EverRead;
    private int m_ReadNumber;

    private LocalizationTable(World world) => m_World = world;

    public static LocalizationTable Of(World world) => world.Services.GetOrAdd(static w => new LocalizationTable(w));

    /// <summary>Raised when the texts change: a table was read or the language switched.</summary>
    public event Action? Changed;

    /// <summary>Language codes of the table in hand, in the table's order.</summary>
    public IReadOnlyCollection<string> Languages => m_Languages.Keys;

    /// <summary>The language texts are given in ("CN", "EN", "VN"); a code the table lacks gives keys back.</summary>
    public string Language
    {
        get => m_Language;
        set
        {
            value ??= "";
            if (value == m_Language && m_EverRead) return;
            m_Language = value;
            m_Current = m_Languages.GetValueOrDefault(value);
            if (!m_EverRead) Reload();
            RaiseChanged();
        }
    }

    /// <summary>True: read from the built-in resources; false: from the content. Changing it reads the table again.</summary>
    public bool IsUpdate
    {
        get => m_IsUpdate;
        set
        {
            if (value == m_IsUpdate) return;
            m_IsUpdate = value;
            Reload();
        }
    }

    /// <summary>True once a table has been taken in.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Reads the table from the source <see cref="IsUpdate"/> chooses; completes in a later frame.</summary>
    public ContentHandle<TextAsset> Reload()
    {
        m_EverRead = true;
        int number = ++m_ReadNumber;
        bool builtIn = m_IsUpdate;
        var handle = builtIn ? m_World.Content.LoadBuiltIn<TextAsset>(AssetName) : m_World.Content.LoadAsset<TextAsset>(AssetName);
        handle.Completed += done =>
        {
            // A later switch has asked for another source meanwhile: that read decides.
            if (number != m_ReadNumber) return;
            if (done.Result is null)
            {
                m_World.Log.Error($"The localisation table could not be read from the {(builtIn ? "built-in resources" : "content")}: {done.Error}");
                return;
            }
            Load(done.Result.Text, builtIn ? "built-in resources" : "content");
        };
        return handle;
    }

    /// <summary>Takes in a table's JSON text; false, logged, with the texts left as they were, when it cannot be read.</summary>
    public bool Load(string json) => Load(json, "text");

    private bool Load(string json, string source)
    {
        m_EverRead = true;
        Dictionary<string, Dictionary<string, string>>? languages;
        try
        {
            languages = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(json ?? "",
                new JsonSerializerOptions { AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            m_World.Log.Error($"The localisation table from the {source} is not a table of languages and texts: {e.Message}");
            return false;
        }
        if (languages is null)
        {
            m_World.Log.Error($"The localisation table from the {source} is empty");
            return false;
        }
        m_Languages = new Dictionary<string, Dictionary<string, string>>(languages, StringComparer.Ordinal);
        m_Current = m_Languages.GetValueOrDefault(m_Language);
        IsLoaded = true;
        Source = source;
        RaiseChanged();
        return true;
    }

    /// <summary>Where the table in hand came from: "built-in resources", "content" or "text"; null before any.</summary>
    public string? Source { get; private set; }

    /// <summary>The text of a key in the current language, or the key itself when there is none.</summary>
    public string Get(string key)
    {
        if (key is null) return "";
        return m_Current is not null && m_Current.TryGetValue(key, out var text) ? text : key;
    }

    public bool TryGet(string key, out string text)
    {
        if (key is not null && m_Current is not null && m_Current.TryGetValue(key, out var found))
        {
            text = found;
            return true;
        }
        text = key ?? "";
        return false;
    }

    public bool Exists(string key) => key is not null && m_Current is not null && m_Current.ContainsKey(key);

    private void RaiseChanged()
    {
        var handlers = Changed;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception e) { m_World.Log.Exception(e); }
        }
    }
}
