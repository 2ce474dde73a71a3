using System.Text;
using Engine.Diagnostics;
using Engine.Hosting;
using GameFramwork;
using HotScripts.Save;

namespace Game.Tests.ScriptBridge;

/// <summary>
/// The scripts' save across runs of the game: each run is a fresh host on one persistent directory, as a restart
/// of the process would have it.
/// </summary>
[Collection("GameStatics")]
public sealed class SaveTests : IDisposable
{
    private readonly string m_Directory = Directory.CreateTempSubdirectory("save-tests-").FullName;
    private readonly List<LogEntry> m_Logged = new();
    private HeadlessHost? m_Host;

    public void Dispose()
    {
        m_Host?.Dispose();
        GameStatics.Reset();
        Directory.Delete(m_Directory, recursive: true);
    }

    private string SavePath => Path.Combine(m_Directory, SaveStore.FileName);

    private IEnumerable<string> Errors => m_Logged.Where(e => e.Severity == LogSeverity.Error).Select(e => e.Message);

    /// <summary>Starts a run of the game: a new host and the save manager initialised on it.</summary>
    private SaveManager Start()
    {
        m_Host = GameHost.Headless(new HostOptions { PersistentDirectory = m_Directory });
        m_Host.World.Log.AddSink(m_Logged.Add);
        var manager = new SaveManager();
        manager.Initialize();
        m_Host.RunFrames(1);
        return manager;
    }

    /// <summary>Ends the run as a kill would: the host goes without its quit callbacks.</summary>
    private void Kill()
    {
        var keeper = m_Host!.World.Find(SaveManager.KeeperName)!;
        keeper.GetComponent<SaveOnQuit>()!.Manager = null;
        m_Host.Dispose();
        m_Host = null;
        GameStatics.Reset();
    }

    [Fact]
    public void ALevelEndIsSavedAndAKilledGameResumesFromIt()
    {
        var first = Start();
        Assert.Equal(SaveLoadOutcome.Fresh, first.LoadOutcome);
        Assert.Equal(1, first.Record.Level);

        first.Record.Equipment["Weapon"] = 3001;
        Assert.True(first.OnLevelEnd(3, won: true, new Dictionary<int, long> { [7] = 40 }, currency: "1500"));
        Assert.True(first.OnLevelEnd(4, won: false, new Dictionary<int, long> { [7] = 2, [8] = 1 }));
        Kill();

        var second = Start();
        Assert.Equal(SaveLoadOutcome.Resumed, second.LoadOutcome);
        Assert.Equal(4, second.Record.Level);
        Assert.Equal(3, second.Record.BestLevel);
        Assert.Equal(42, second.Record.Awards[7]);
        Assert.Equal(1, second.Record.Awards[8]);
        Assert.Equal("1500", second.Record.Currency);
        Assert.Equal(3001, second.Record.Equipment["Weapon"]);
        Assert.Empty(Errors);
    }

    [Fact]
    public void SettingsChangesAndTheQuitAreSaved()
    {
        var first = Start();
        Assert.True(first.OnSettingsChanged(new SaveSettings { Language = "VN", MusicOn = false, Quality = "High" }));
        Kill();
        var second = Start();
        Assert.Equal(("VN", false, "High"), (second.Record.Settings.Language, second.Record.Settings.MusicOn, second.Record.Settings.Quality));

        // Changed without a save of its own: only the quit callback (the host's closing) keeps it.
        second.Record.Level = 9;
        m_Host!.Dispose();
        m_Host = null;
        GameStatics.Reset();
        Assert.Equal(9, Start().Record.Level);
    }

    public static TheoryData<string, Func<byte[]>> DamagedSaves => new()
    {
        // A write cut short: the cipher text ends inside a block.
        { "truncated", () => ToolKit.RijndaelEncrypt("{\"Level\":5}", Setting.DefaultDataFileKey)![..10] },
        // Bytes of another key or of nothing at all.
        { "noise", () => Encoding.UTF8.GetBytes("not a save at all, not even close!") },
        // It decrypts, but is no record.
        { "not a record", () => ToolKit.RijndaelEncrypt("[1, 2", Setting.DefaultDataFileKey)! },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void ADamagedSaveIsKeptAsideThePlayerIsToldAndANewGameStarts(string kind, Func<byte[]> bytes)
    {
        _ = kind;
        Directory.CreateDirectory(m_Directory);
        byte[] damaged = bytes();
        File.WriteAllBytes(SavePath, damaged);

        var manager = Start();
        Assert.Equal(SaveLoadOutcome.Damaged, manager.LoadOutcome);
        Assert.Equal(1, manager.Record.Level);
        Assert.NotNull(manager.Store!.DamagedCopy);
        Assert.Equal(damaged, File.ReadAllBytes(manager.Store.DamagedCopy));
        Assert.Contains(Errors, e => e.StartsWith("Save: the save", StringComparison.Ordinal) && e.Contains("a new game starts"));
        string? notice = manager.Store.TakeNotice();
        Assert.Contains(Path.GetFileName(manager.Store.DamagedCopy), notice);
        Assert.Null(manager.Store.TakeNotice());

        // The fresh game's saves go to the save file; the damaged copy stays as it was.
        Assert.True(manager.OnLevelEnd(1, won: true));
        Assert.Equal(damaged, File.ReadAllBytes(manager.Store.DamagedCopy));
        Kill();
        Assert.Equal(2, Start().Record.Level);
    }
}
