/*
 * Tests that preferences survive restarts, crashes and damaged files. Hosts opened one after
 * another on the same folder stand for successive runs of the game, and disposing a host saves
 * what was stored. Reopen then loads the file through fresh services and returns the values with
 * the problems logged on the way. The crash and damage tests also create or inspect the
 * neighbouring .tmp and .damaged files directly.
 */
using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempDirectory m_Dir = new();

    public void Dispose() => m_Dir.Dispose();

    /// <summary>
    /// Each host shares m_Dir, so one has to be disposed before the next can see its values.
    /// </summary>
    private HeadlessHost NewHost() => new(new HostOptions { PersistentDirectory = m_Dir.Path });

    private string PrefsPath => m_Dir.Combine(Preferences.FileName);

    /// <summary>Reads the directory's preferences the way a later start of the game would, and the errors it logged.</summary>
    private (Preferences Prefs, List<LogEntry> Errors) Reopen()
    {
        var log = new EngineLog();
        var errors = new List<LogEntry>();
        // Warnings are collected too, so an empty list means that the load was entirely quiet.
        log.AddSink(e => { if (e.Severity >= LogSeverity.Warning) errors.Add(e); });
        var world = new World(new Engine.Timing.ManualTimeSource(), 0, log);
        // Built without a host, so nothing is saved at the end and reading leaves no extra write.
        var prefs = new AppServices(world, m_Dir.Path).Preferences;
        // Reading the keys makes sure the file has been loaded, and its problems logged, before
        // the list is returned.
        _ = prefs.Keys;
        return (prefs, errors);
    }

    [Fact]
    public void ValuesKeepTypeAndOrderAcrossARestart()
    {
        using (var host = NewHost())
        {
            var prefs = host.World.App!.Preferences;
            prefs.SetString("KwLanguage", "VN");
            prefs.SetInt("Count", int.MinValue);
            prefs.SetFloat("Volume", 0.1f);
            // JSON has no number for NaN or infinity, so these two need a form of their own in the
            // file.
            prefs.SetFloat("Odd", float.NaN);
            prefs.SetFloat("Big", float.PositiveInfinity);
            prefs.SetString("名字", "勇者 \"Nguyễn\"\n");
            prefs.SetString("Gone", "x");
            prefs.DeleteKey("Gone");
            prefs.SetString("KwLanguage", "CN"); // an existing key keeps its place
        }

        var (reread, errors) = Reopen();
        Assert.Empty(errors);
        // Keys come back in the order they were first set; the deleted one leaves no gap.
        Assert.Equal(new[] { "KwLanguage", "Count", "Volume", "Odd", "Big", "名字" }, reread.Keys);
        Assert.Equal("CN", reread.GetString("KwLanguage"));
        Assert.Equal(int.MinValue, reread.GetInt("Count"));
        Assert.Equal(0.1f, reread.GetFloat("Volume"));
        Assert.True(float.IsNaN(reread.GetFloat("Odd")));
        Assert.Equal(float.PositiveInfinity, reread.GetFloat("Big"));
        Assert.Equal("勇者 \"Nguyễn\"\n", reread.GetString("名字"));
        Assert.False(reread.HasKey("Gone"));

        // Another type, or no key at all, gives the caller's default.
        Assert.Equal(7, reread.GetInt("KwLanguage", 7));
        // Stored types are not converted: Count holds an int, so asking for a float gives the
        // default.
        Assert.Equal(2f, reread.GetFloat("Count", 2f));
        Assert.Equal("d", reread.GetString("Volume", "d"));
        Assert.Equal("", reread.GetString("Missing"));
        Assert.Equal(0, reread.GetInt("Missing"));
    }

    [Fact]
    public void WhatQuitCallbacksStoreIsSavedAtShutDown()
    {
        using (var host = NewHost())
            new SceneObject("Saver").AddComponent<StoresOnQuit>();

        // The value is first set while the host shuts down, so it is found only if saving comes
        // after the quit callbacks.
        Assert.Equal("yes", Reopen().Prefs.GetString("QuitSeen"));
    }

    [Fact]
    public void AHostThatNeverUsesPreferencesWritesNothing()
    {
        string dir = m_Dir.Combine("never-created");
        // Running frames and shutting down must neither create the folder nor write an empty file.
        using (var host = new HeadlessHost(new HostOptions { PersistentDirectory = dir }))
            host.RunFrames(3);

        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void DeleteAllIsSaved()
    {
        using (var host = NewHost()) host.World.App!.Preferences.SetInt("a", 1);
        // The second host stores nothing new, so the deletion alone must cause a save; otherwise
        // "a" would come back.
        using (var host = NewHost()) host.World.App!.Preferences.DeleteAll();

        Assert.Empty(Reopen().Prefs.Keys);
    }

    /// <summary>
    /// Names the interruption and says whether a good save came before it, which decides what the
    /// reload should find.
    /// </summary>
    public static TheoryData<string, bool> Interruptions => new()
    {
        // The save stops after the temporary file is flushed, before the rename.
        { "killed before the rename", true },
        { "killed before the rename, first save ever", false },
        // A temporary file cut short by hand: whatever it holds must not be read.
        { "half-written temporary file", true },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void ACrashBetweenWriteAndRenameLeavesTheLastSavedValues(string interruption, bool savedBefore)
    {
        // The braces end the host's lifetime here, so these values are on disk before the
        // interruption is staged.
        if (savedBefore)
        {
            using var host = NewHost();
            host.World.App!.Preferences.SetString("BundleCopyVersion", "1.1.60");
            host.World.App.Preferences.SetInt("Gold", 10);
        }

        if (interruption.StartsWith("killed"))
        {
            using var host = NewHost();
            var prefs = host.World.App!.Preferences;
            prefs.SetString("BundleCopyVersion", "1.1.61");
            prefs.SetInt("Gold", 99);
            // Returning false stops the save after the temporary file is written, and Save reports
            // that as false.
            prefs.BeforeRename = () => false;
            Assert.False(prefs.Save());
            Assert.True(File.Exists(PrefsPath + ".tmp"), "the simulated crash should leave the temporary file behind");
            // The hook stays set, so the save at shut-down stops at the same point: a crashed process never renames.
        }
        else
        {
            // Cut off inside a string, so this text could not be parsed if the load tried to use
            // it.
            File.WriteAllText(PrefsPath + ".tmp", "{ \"BundleCopyVersion\": { \"string\": \"1.1.6");
        }

        var (reread, errors) = Reopen();
        // Only errors are ruled out; a warning about the leftover would be acceptable.
        Assert.DoesNotContain(errors, e => e.Severity >= LogSeverity.Error);
        Assert.False(File.Exists(PrefsPath + ".tmp"), "the leftover temporary file should be cleaned at load");
        Assert.False(File.Exists(PrefsPath + ".damaged"));
        if (savedBefore)
        {
            Assert.Equal("1.1.60", reread.GetString("BundleCopyVersion"));
            Assert.Equal(10, reread.GetInt("Gold"));
        }
        else
        {
            // With no earlier save there is nothing to fall back on, and the unfinished values
            // must not appear.
            Assert.Empty(reread.Keys);
        }
    }

    /// <summary>
    /// Each text breaks a different rule: cut short, empty, not an object, a bare value without a
    /// type, a string where an int belongs, two types for one key, a number above int.MaxValue
    /// (2147483647), and a type name that is not known.
    /// </summary>
    [Theory]
    [InlineData("{ \"Gold\": { \"int\": 10 ")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"Gold\": 10 }")]
    [InlineData("{ \"Gold\": { \"int\": \"ten\" } }")]
    [InlineData("{ \"Gold\": { \"int\": 10, \"float\": 1 } }")]
    [InlineData("{ \"Gold\": { \"int\": 10000000000 } }")]
    [InlineData("{ \"Gold\": { \"double\": 1 } }")]
    public void ADamagedFileIsKeptAsideAndTheGameStartsEmpty(string content)
    {
        byte[] damaged = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(PrefsPath, damaged);

        var (reread, errors) = Reopen();
        Assert.Empty(reread.Keys);
        Assert.Contains(errors, e => e.Severity == LogSeverity.Error && e.Message.Contains("damaged"));
        // The set-aside copy must match byte for byte, so nothing from the player's file is lost.
        Assert.Equal(damaged, File.ReadAllBytes(PrefsPath + ".damaged"));

        // The game goes on storing; the damaged file is never overwritten.
        reread.SetInt("Gold", 1);
        Assert.True(reread.Save());
        // The set-aside file must not block later saves: a new start reads the fresh value.
        Assert.Equal(1, Reopen().Prefs.GetInt("Gold"));
        Assert.Equal(damaged, File.ReadAllBytes(PrefsPath + ".damaged"));
    }

    [Fact]
    public void ASecondDamagedFileDoesNotReplaceTheFirst()
    {
        File.WriteAllText(PrefsPath, "first");
        Reopen();
        // The first load moved the damaged file away, so this creates a new one under the normal
        // name.
        File.WriteAllText(PrefsPath, "second");
        Reopen();

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".damaged"));
        // The name .damaged is taken by then, so the second file gets a numbered suffix instead.
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".damaged.2"));
    }

    [Fact]
    public void AByteOrderMarkFromAHandEditIsAccepted()
    {
        // Passing true makes the encoding write its three-byte mark, as some text editors do.
        File.WriteAllText(PrefsPath, "{ \"KwLanguage\": { \"string\": \"EN\" } }", new UTF8Encoding(true));

        var (reread, errors) = Reopen();
        Assert.Empty(errors);
        Assert.Equal("EN", reread.GetString("KwLanguage"));
    }

    /// <summary>
    /// Stores a value only from the quit callback, the last moment at which a component can still
    /// change preferences in these tests.
    /// </summary>
    private sealed class StoresOnQuit : Component
    {
        protected override void OnQuit() => World.App!.Preferences.SetString("QuitSeen", "yes");
    }
}
