using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;
using Game.Tests.Startup;
using GameFramwork;
using HotScripts.Save;

namespace Game.Tests.Screens;

/// <summary>
/// The game as a player goes through it, headless, with the shipped content and script assembly: the title, a
/// new game, a level played to its end, the won panel with the rewarded video doubling the coins, the camp, and the
/// next level; the pause menu on the way. Return goes on from each screen; the other buttons are pressed from code.
/// </summary>
[Collection("GameStatics")]
public sealed class ScreenFlowTests : IClassFixture<LevelPlayContent>
{
    private readonly LevelPlayContent m_Content;

    public ScreenFlowTests(LevelPlayContent content) => m_Content = content;

    private static Button? FindButton(World world, string screen, string name) =>
        world.FindAll<Button>().FirstOrDefault(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy &&
            b.Transform.Root.SceneObject.Name.StartsWith(screen, StringComparison.Ordinal));

    private static string TextOf(World world, string screen, string name) =>
        world.FindAll<UIText>().First(t => t.SceneObject.Name == name && t.SceneObject.ActiveInHierarchy &&
            t.Transform.Root.SceneObject.Name.StartsWith(screen, StringComparison.Ordinal)).Text;

    private bool m_Return;

    /// <summary>Return pressed for one frame, then let go.</summary>
    private void PressReturn(StartupRun run)
    {
        m_Return = true;
        run.Host.RunFrame();
        m_Return = false;
        run.Host.RunFrame();
    }

    private static void RunUntil(StartupRun run, Func<bool> done, string what, int frames = 200_000)
    {
        for (int i = 0; i < frames && !done(); i++) run.Host.RunFrame();
        Assert.True(done(), $"{what}; errors: {string.Join(" | ", run.Messages(LogSeverity.Error))}");
    }

    [Fact]
    public void ANewGameIsPlayedThroughTheWonPanelTheVideoAndTheCampToTheNextLevel()
    {
        using var run = new StartupRun(m_Content.Startup, m_Content.Packaged);
        var world = run.Host.World;
        // A player at the controls of this headless run.
        GameSetting.Unattended = false;
        run.Host.InputScript = input => input.SetKey(Engine.Input.Key.Enter, m_Return);
        var watch = new StartupWatch(run.Host);
        Assert.True(watch.Run(60, playerPresent: false, out string started), started);
        int starts = 0;
        var ends = new List<bool>();
        using var listening = new Releases(EventManager.OnLevelStart.Subscribe(() => starts++), EventManager.OnLevelEnd.Subscribe(ends.Add));

        // The title waits for the player: no level starts until a choice is made.
        RunUntil(run, () => FindButton(world, "TitleView", "NewGame") is not null, "the title's new-game button");
        run.Host.RunFrames(60);
        Assert.Equal(0, starts);
        // No save yet: Return starts a new game.
        PressReturn(run);
        RunUntil(run, () => starts == 1, "the first level start");
        Assert.Contains("1", TextOf(world, "LevelHudView", "Banner"));

        // The pause menu holds the game's time.
        FindButton(world, "LevelHudView", "Pause")!.Press();
        run.Host.RunFrame();
        Assert.Equal(0f, world.Clock.TimeScale);
        FindButton(world, "PauseMenu", "Resume")!.Press();
        Assert.Equal(1f, world.Clock.TimeScale);

        RunUntil(run, () => ends.Count == 1, "the first level's end");
        Assert.True(ends[0]);
        var store = new SaveStore(world.App!.PersistentDirectory);
        Assert.Equal("10", store.Load(out _).Currency);
        Assert.Equal(2, store.Load(out _).Level);

        // The won panel waits for the player too; the video pays the level's coins again, once.
        run.Host.RunFrames(120);
        Assert.Equal(1, starts);
        var doubleButton = FindButton(world, "LevelWonPanel", "Double")!;
        doubleButton.Press();
        RunUntil(run, () => TextOf(world, "LevelWonPanel", "Status") == "金币已翻倍！", "the doubled coins", frames: 2_000);
        Assert.False(doubleButton.Interactable);
        Assert.Equal("20", store.Load(out _).Currency);
        Assert.Equal("金币 20", TextOf(world, "LevelHudView", "Coins"));

        PressReturn(run);
        Assert.Contains(world.FindAll<Canvas>(), c => c.SceneObject.Name == "CampScreen");
        Assert.Equal(1, starts);
        Assert.Equal("出发：第2关", world.FindAll<UIText>().First(t => t.SceneObject.Name == "Caption" &&
            t.Transform.Parent!.SceneObject.Name == "SetOff").Text);
        PressReturn(run);
        RunUntil(run, () => starts == 2, "the second level start");
        Assert.Equal(2, Player.CurMapInfo!.Sid);
        Assert.DoesNotContain(world.FindAll<Canvas>(), c => c.SceneObject.Name == "CampScreen");
        Assert.Empty(run.Messages(LogSeverity.Error));
    }

    [Fact]
    public void AfterTheTablesAreReloadedMidLevelTheScreensAndTheLevelGoOn()
    {
        using var run = new StartupRun(m_Content.Startup, m_Content.Packaged);
        var world = run.Host.World;
        // A player at the controls of this headless run.
        GameSetting.Unattended = false;
        run.Host.InputScript = input => input.SetKey(Engine.Input.Key.Enter, m_Return);
        SampleFactory.KeepTablesForReload = true;
        Assert.True(new StartupWatch(run.Host).Run(60, playerPresent: false, out string started), started);
        int starts = 0, ends = 0;
        using var listening = new Releases(EventManager.OnLevelStart.Subscribe(() => starts++), EventManager.OnLevelEnd.Subscribe(_ => ends++));
        RunUntil(run, () => FindButton(world, "TitleView", "NewGame") is not null, "the title's new-game button");
        PressReturn(run);
        RunUntil(run, () => starts == 1, "the first level start");
        run.Host.RunFrames(30);

        var table = File.ReadAllBytes(Path.Combine(m_Content.Startup.Repository, "content", "tables", "MapEvent.json"));
        Assert.True(SampleFactory.ReloadTables(new Dictionary<string, byte[]> { ["MapEvent"] = table }));
        run.Host.RunFrame();
        Assert.Single(world.FindAll<Canvas>(), c => c.SceneObject.Name == "LevelHudView");
        Assert.Contains("1", TextOf(world, "LevelHudView", "Banner"));

        // The level plays to its end and its panel comes, as before the reload.
        RunUntil(run, () => ends >= 1, "the first level's end");
        run.Host.RunFrame();
        Assert.NotNull(FindButton(world, "LevelWonPanel", "Continue"));
        Assert.Equal(1, starts);
        Assert.Empty(run.Messages(LogSeverity.Error));
    }

    [Fact]
    public void WithNobodyAtTheControlsTheTitleAndThePanelsGoOnByThemselves()
    {
        using var run = new StartupRun(m_Content.Startup, m_Content.Packaged);
        Assert.True(GameSetting.Unattended);
        Assert.True(new StartupWatch(run.Host).Run(60, playerPresent: false, out string started), started);
        int starts = 0;
        using var listening = new Releases(EventManager.OnLevelStart.Subscribe(() => starts++));
        RunUntil(run, () => starts == 2, "two level starts");
        Assert.DoesNotContain(run.Host.World.FindAll<Canvas>(), c => c.SceneObject.Name is "TitleView(Clone)" or "TitleView"
            or "LevelWonPanel" or "CampScreen");
        Assert.Empty(run.Messages(LogSeverity.Error));
    }

    [Fact]
    public void ADamagedSaveIsToldOnTheTitleWhichThenOffersOnlyANewGame()
    {
        using var run = new StartupRun(m_Content.Startup, m_Content.Packaged);
        var world = run.Host.World;
        // A player at the controls of this headless run.
        GameSetting.Unattended = false;
        File.WriteAllText(Path.Combine(world.App!.PersistentDirectory, SaveStore.FileName), "not a save");
        Assert.True(new StartupWatch(run.Host).Run(60, playerPresent: false, out string started), started);
        RunUntil(run, () => FindButton(world, "TitleView", "NewGame") is not null, "the title's new-game button");

        Assert.Equal("存档无法读取，已另存为 save.dat.damaged。游戏将重新开始。", TextOf(world, "TitleView", "Notice"));
        Assert.Null(FindButton(world, "TitleView", "Continue"));
        Assert.True(File.Exists(Path.Combine(world.App.PersistentDirectory, "save.dat.damaged")));
    }

    private sealed class Releases(params IRelease[] handles) : IDisposable
    {
        public void Dispose()
        {
            foreach (var handle in handles) handle.Release();
        }
    }
}
