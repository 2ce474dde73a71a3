using Engine.Diagnostics;

namespace Engine.Platform;

/// <summary>
/// The player's preferences: a small store of named strings, 32-bit ints and 32-bit floats, kept in
/// "preferences.json" in the persistent directory. A value keeps the type it was set with; reading it as another
/// type gives the caller's default. Keys keep the order in which they were first set.
/// <para>
/// The file is read on first use, so a host whose game never touches preferences never touches the disk. Changes
/// stay in memory until <see cref="Save"/>; the host saves once more when it shuts down, after the components'
/// quit callbacks. Saving is crash-safe (a temporary file, flushed, then renamed over the old one). A file that
/// cannot be read as preferences is logged, renamed to "preferences.json.damaged" and the game starts with none.
/// </para>
/// Owned by one <see cref="AppServices"/>; calls from several threads are serialised.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    private readonly object m_Lock = new();
    private readonly string m_Path;
    private readonly EngineLog m_Log;
    private OrderedDictionary<string, PreferenceValue> m_Values = new(StringComparer.Ordinal);
    private bool m_Loaded;
    private bool m_Dirty;
    private bool m_SaveBlocked;

    internal Preferences(string directory, EngineLog log)
    {
        m_Path = Path.Combine(directory, FileName);
        m_Log = log;
    }

    /// <summary>Full path of the preferences file.</summary>
    public string FilePath => m_Path;

    /// <summary>Test seam: when set and returning false, <see cref="Save"/> stops after the temporary file is on disk.</summary>
    internal Func<bool>? BeforeRename { get; set; }

    /// <summary>The keys, in the order they were first set.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (m_Lock)
            {
                EnsureLoaded();
                return m_Values.Keys.ToArray();
            }
        }
    }

    public bool HasKey(string key)
    {
        if (key is null) return false;
        lock (m_Lock)
        {
            EnsureLoaded();
            return m_Values.ContainsKey(key);
        }
    }

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var v) ? v.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var v) ? v.Float : defaultValue;

    /// <summary>Sets a string; null is stored as the empty string.</summary>
    public void SetString(string key, string? value) => Set(key, PreferenceValue.OfString(value ?? ""));

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    public void DeleteKey(string key)
    {
        if (key is null) return;
        lock (m_Lock)
        {
            EnsureLoaded();
            if (m_Values.Remove(key)) m_Dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (m_Lock)
        {
            EnsureLoaded();
            if (m_Values.Count == 0) return;
            m_Values.Clear();
            m_Dirty = true;
        }
    }

    /// <summary>
    /// Writes the preferences to disk if anything changed since they were read or last saved. False when the write
    /// failed (logged; the values stay in memory and the next save tries again) or saving is blocked because the
    /// old file could neither be read nor kept aside.
    /// </summary>
    public bool Save()
    {
        lock (m_Lock)
        {
            if (!m_Loaded || !m_Dirty) return true;
            if (m_SaveBlocked)
            {
                m_Log.Error($"Preferences not saved: '{m_Path}' could not be read or kept aside, and saving would replace it.");
                return false;
            }
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(m_Path)!);
                bool renamed = true;
                AtomicFile.Write(m_Path, stream => PreferencesFile.Write(stream, m_Values), () => renamed = BeforeRename?.Invoke() ?? true);
                if (!renamed) return false;
                m_Dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                m_Log.Error($"Preferences not saved to '{m_Path}': {e.Message}");
                return false;
            }
        }
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        value = default;
        if (key is null) return false;
        lock (m_Lock)
        {
            EnsureLoaded();
            return m_Values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        if (key is null)
        {
            m_Log.Error("Preferences: a value was set without a key; ignored.");
            return;
        }
        lock (m_Lock)
        {
            EnsureLoaded();
            // Setting an existing key keeps its place in the order; a new key goes last.
            if (m_Values.TryGetValue(key, out var old) && old.Equals(value)) return;
            m_Values[key] = value;
            m_Dirty = true;
        }
    }

    private void EnsureLoaded()
    {
        if (m_Loaded) return;
        m_Loaded = true;
        Load();
    }

    private void Load()
    {
        // A temporary file is an interrupted save: what it holds was never committed, the old file stands.
        string temp = AtomicFile.TempPathOf(m_Path);
        if (File.Exists(temp))
        {
            m_Log.Warning($"Preferences: removing '{temp}' left by an interrupted save; the last saved values stand.");
            AtomicFile.TryDelete(temp);
        }
        if (!File.Exists(m_Path)) return;

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(m_Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_SaveBlocked = true;
            m_Log.Error($"Preferences: '{m_Path}' could not be read ({e.Message}); starting with none and not saving over it.");
            return;
        }

        if (PreferencesFile.TryRead(bytes, out var values, out string? problem))
        {
            m_Values = values;
            return;
        }
        KeepDamagedAside(problem!);
    }

    private void KeepDamagedAside(string problem)
    {
        string aside = FreeDamagedName();
        try
        {
            File.Move(m_Path, aside, overwrite: false);
            m_Log.Error($"Preferences: '{m_Path}' is damaged ({problem}); kept as '{aside}', starting with no preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_SaveBlocked = true;
            m_Log.Error($"Preferences: '{m_Path}' is damaged ({problem}) and could not be kept aside ({e.Message}); "
                + "starting with no preferences and not saving over it.");
        }
    }

    /// <summary>"preferences.json.damaged", or with ".2", ".3" … when earlier damaged files are still there.</summary>
    private string FreeDamagedName()
    {
        string first = m_Path + ".damaged";
        if (!File.Exists(first)) return first;
        for (int i = 2; ; i++)
        {
            string name = $"{first}.{i}";
            if (!File.Exists(name)) return name;
        }
    }
}
