using System.Globalization;
using System.Text.Json;
using Engine.Platform;
using GameFramwork;
using Localization = Engine.UI.Localization;

namespace HotScripts.Save;

/// <summary>
/// The save file: a <see cref="SaveRecord"/> as JSON, written through the toolkit's encrypted, crash-safe data file
/// (a new save replaces the old one whole or not at all). A file that cannot be read back is never overwritten: it
/// is kept aside beside the save, the log says where, and <see cref="Notice"/> holds the message the screens show
/// the player before the fresh game starts. Main thread only.
/// </summary>
public sealed class SaveStore
{
    /// <summary>The save's file name in the persistent directory.</summary>
    public const string FileName = "save.dat";

    /// <summary>Localisation key of the message shown when the save was damaged; {0} is the kept file.</summary>
    public const string DamagedNoticeKey = "SaveDamaged";

    private const string DamagedNoticeFallback = "存档无法读取，已另存为 {0}。游戏将重新开始。";

    private static readonly JsonSerializerOptions s_Json = new() { WriteIndented = false };

    public SaveStore(string persistentDirectory)
    {
        FilePath = Path.Combine(persistentDirectory, FileName);
    }

    public string FilePath { get; }

    // A damaged save that could not be moved aside stays in place; writing over it would lose it.
    private bool m_KeepDamagedInPlace;

    /// <summary>The message for the player after a damaged save, until <see cref="TakeNotice"/>; null otherwise.</summary>
    public string? Notice { get; private set; }

    /// <summary>Where the damaged save was kept, after a <see cref="SaveLoadOutcome.Damaged"/> load.</summary>
    public string? DamagedCopy { get; private set; }

    /// <summary>The notice once: the screen that shows it takes it.</summary>
    public string? TakeNotice()
    {
        var notice = Notice;
        Notice = null;
        return notice;
    }

    /// <summary>The saved record, or a new one: <paramref name="outcome"/> says which and why.</summary>
    public SaveRecord Load(out SaveLoadOutcome outcome)
    {
        bool existed = FileStore.FileExists(FilePath);
        string? json = ToolKit.LoadPlayerData(FilePath);
        if (json is null)
        {
            if (!existed)
            {
                outcome = SaveLoadOutcome.Fresh;
                return new SaveRecord();
            }
            // The toolkit kept an undecryptable file aside (or could not read it at all, and left it in place).
            Damaged(FileStore.FileExists(FilePath) ? KeepAside() : LatestAside(), "it could not be decrypted");
            outcome = SaveLoadOutcome.Damaged;
            return new SaveRecord();
        }
        SaveRecord? record = null;
        string? problem = null;
        try
        {
            record = JsonSerializer.Deserialize<SaveRecord>(json, s_Json);
            if (record is null) problem = "it holds no record";
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        if (record is null)
        {
            Damaged(KeepAside(), problem!);
            outcome = SaveLoadOutcome.Damaged;
            return new SaveRecord();
        }
        record.Settings ??= new SaveSettings();
        record.Awards ??= new Dictionary<int, long>();
        record.Equipment ??= new Dictionary<string, int>();
        record.Inventory ??= new List<int>();
        record.Currency ??= "0";
        if (record.Level < 1) record.Level = 1;
        outcome = SaveLoadOutcome.Resumed;
        return record;
    }

    /// <summary>Writes <paramref name="record"/>; false, logged, when the previous save had to stay.</summary>
    public bool Save(SaveRecord record, string reason)
    {
        if (m_KeepDamagedInPlace)
        {
            LogMgr.LogError($"Save: not saved ({reason}): the damaged save '{FilePath}' could not be moved aside and is not written over");
            return false;
        }
        record.Version = SaveRecord.CurrentVersion;
        record.SavedAt = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
        string json = JsonSerializer.Serialize(record, s_Json);
        if (ToolKit.SavePlayerData(json, FilePath))
        {
            LogMgr.Log($"Save: written ({reason}), level {record.Level}");
            return true;
        }
        LogMgr.LogError($"Save: the game could not be saved ({reason}); the previous save is kept");
        return false;
    }

    private void Damaged(string? aside, string why)
    {
        DamagedCopy = aside;
        string kept = aside ?? FilePath;
        LogMgr.LogError($"Save: the save '{FilePath}' is damaged ({why}); it is kept as '{kept}' and a new game starts");
        string format = Localization.Exists(DamagedNoticeKey) ? Localization.Get(DamagedNoticeKey) : DamagedNoticeFallback;
        try
        {
            Notice = string.Format(CultureInfo.InvariantCulture, format, Path.GetFileName(kept));
        }
        catch (FormatException)
        {
            Notice = string.Format(CultureInfo.InvariantCulture, DamagedNoticeFallback, Path.GetFileName(kept));
        }
    }

    /// <summary>Moves the unreadable save out of the way under the first free ".damaged" name; null when it cannot.</summary>
    private string? KeepAside()
    {
        string aside = FilePath + ToolKit.DamagedSuffix;
        for (int n = 1; FileStore.Exists(aside); n++) aside = $"{FilePath}{ToolKit.DamagedSuffix}.{n}";
        try
        {
            FileStore.Move(FilePath, aside);
            return aside;
        }
        catch (IOException e)
        {
            m_KeepDamagedInPlace = true;
            LogMgr.LogError($"Save: '{FilePath}' could not be kept aside: {e.Message}");
            return null;
        }
    }

    /// <summary>The newest ".damaged" copy beside the save (the toolkit's own setting aside).</summary>
    private string? LatestAside()
    {
        var directory = Path.GetDirectoryName(FilePath)!;
        if (!FileStore.DirectoryExists(directory)) return null;
        return Directory.GetFiles(directory, FileName + ToolKit.DamagedSuffix + "*")
            .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
    }
}
