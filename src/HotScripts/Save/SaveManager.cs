using Engine.Core;
using GameFramwork;

namespace HotScripts.Save;

/// <summary>
/// The game's save for the scripts' progression: created and initialised with the other managers once the tables
/// are loaded, it reads the save (or starts a fresh record) and writes it when asked, at a level's end, when the
/// settings change and when the application quits. <see cref="Current"/> is the running one. After a damaged save
/// <see cref="SaveStore.Notice"/> holds the message for the player. Main thread only.
/// </summary>
public sealed class SaveManager : IManager
{
    /// <summary>Name of the object kept across scene loads that hears the quit.</summary>
    public const string KeeperName = "SaveKeeper";

    private SceneObject? m_Keeper;

    /// <summary>The initialised manager, or null.</summary>
    public static SaveManager? Current { get; private set; }

    public SaveStore? Store { get; private set; }

    /// <summary>The record the game plays on; the screens change it and then ask for a save.</summary>
    public SaveRecord Record { get; private set; } = new();

    /// <summary>How the save was found when the manager started.</summary>
    public SaveLoadOutcome LoadOutcome { get; private set; }

    /// <summary>Reads the save from the world's persistent directory (or <paramref name="directory"/>).</summary>
    public void Initialize() => Initialize(null);

    public void Initialize(string? directory)
    {
        if (Store is not null) return;
        var world = World.Current;
        directory ??= world?.App?.PersistentDirectory;
        if (directory is null)
        {
            LogMgr.LogError("SaveManager: no persistent directory; the game is not saved");
            return;
        }
        Store = new SaveStore(directory);
        Record = Store.Load(out var outcome);
        LoadOutcome = outcome;
        Current = this;
        if (world is not null)
        {
            m_Keeper = new SceneObject(KeeperName);
            m_Keeper.KeepAcrossLoads();
            m_Keeper.AddComponent<SaveOnQuit>().Manager = this;
        }
    }

    /// <summary>Saves and lets go (also before the scripts are reloaded, so the new ones read what this one had).</summary>
    public void UnInitialize()
    {
        if (Store is null) return;
        SaveNow("stop");
        if (m_Keeper is { IsDestroyed: false }) m_Keeper.Destroy();
        m_Keeper = null;
        Store = null;
        if (ReferenceEquals(Current, this)) Current = null;
    }

    public void RegistNetHandler()
    {
    }

    /// <summary>Saves the record as it stands; false when it could not be written (the previous save stays).</summary>
    public bool SaveNow(string reason = "request") => Store?.Save(Record, reason) ?? false;

    /// <summary>
    /// For the level loop when a level ends: the awards and currency are the level's gain, added to the record; a
    /// won level moves the record on to the next one. Then saves.
    /// </summary>
    public bool OnLevelEnd(int level, bool won, IReadOnlyDictionary<int, long>? awards = null, string? currency = null)
    {
        if (awards is not null)
            foreach (var (sid, count) in awards)
                Record.Awards[sid] = Record.Awards.GetValueOrDefault(sid) + count;
        if (currency is not null) Record.Currency = currency;
        if (won)
        {
            Record.BestLevel = Math.Max(Record.BestLevel, level);
            Record.Level = level + 1;
        }
        else Record.Level = Math.Max(1, level);
        return SaveNow(won ? "level won" : "level lost");
    }

    /// <summary>For the settings panel, after any change.</summary>
    public bool OnSettingsChanged(SaveSettings settings)
    {
        Record.Settings = settings;
        return SaveNow("settings");
    }

    /// <summary>The quit callback.</summary>
    public void OnQuit() => SaveNow("quit");
}
