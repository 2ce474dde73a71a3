using Engine.Audio;
using Engine.Diagnostics;
using Engine.UI;
using Game.Tests.Startup;
using GameFramwork;
using HotScripts.Save;

namespace Game.Tests.Screens;

/// <summary>
/// The settings a player chose are the game's again after a restart: a game started (headless) from a save with
/// changed settings has them in effect by its first level.
/// </summary>
[Collection("GameStatics")]
public sealed class SavedSettingsStartTests : IClassFixture<LevelPlayContent>
{
    private readonly LevelPlayContent m_Content;

    public SavedSettingsStartTests(LevelPlayContent content) => m_Content = content;

    [Fact]
    public void SavedVolumesSwitchesLanguageAndQualityReachTheWorldOfTheNextStart()
    {
        using var run = new StartupRun(m_Content.Startup, m_Content.Packaged);
        var world = run.Host.World;
        // The save a settings change writes (the game's scripts run in a load context of their own, so the test
        // writes it with its own copy of the store), at the level the player had reached.
        var record = new SaveRecord { Level = 3, BestLevel = 2 };
        record.Settings.MusicOn = false;
        record.Settings.SoundOn = true;
        record.Settings.MusicVolume = 0.4f;
        record.Settings.SoundVolume = 0.25f;
        record.Settings.Language = "VN";
        record.Settings.Quality = "High";
        string persistent = run.Host.Options.PersistentDirectory!;
        Directory.CreateDirectory(persistent);
        Assert.True(new SaveStore(persistent).Save(record, "settings changed"));

        int levels = 0;
        using var started = new Subscription(EventManager.OnLevelStart.Subscribe(() => levels++));
        StartGame(run);
        run.RunUntil(_ => levels > 0);
        Assert.Equal(3, Player.CurMapInfo!.Sid);
        Assert.Equal((0.4f, 0.25f), (world.Audio.GetVolume(SoundKind.Music), world.Audio.GetVolume(SoundKind.Effect)));
        Assert.Equal((false, true), (GameSetting.IsBGSoundOpen, GameSetting.IsFXSoundOpen));
        Assert.Equal("VN", LocalizationTable.Of(world).Language);
        Assert.Equal("Màn 3 · Đồng cỏ", world.FindAll<UIText>().First(t => t.SceneObject.Name == "Banner").Text);
        Assert.Equal((QualityEnum.High, 2), (Setting.Quality, world.Rendering.Quality.Level));
        Assert.Empty(run.Messages(LogSeverity.Error));
    }

    private static void StartGame(StartupRun run)
    {
        var watch = new StartupWatch(run.Host);
        Assert.True(watch.Run(60, playerPresent: false, out string message), message);
    }

    private sealed class Subscription(IRelease handle) : IDisposable
    {
        public void Dispose() => handle.Release();
    }
}
