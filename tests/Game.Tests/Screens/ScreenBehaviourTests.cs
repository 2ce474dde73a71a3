/*
 * Uses the screens as a player would, through a headless host, and checks what they show, change
 * and save. A test acts by setting the pointer and key fields and then running frames, since the
 * host's input script reads those fields. Hover, press and release each take a frame of their own.
 * The log and the save directory belong to the test and not to the host, so a test can dispose of
 * its host and start another on the same directory, resetting the game's statics in between.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.UI;
using GameFramwork;
using HotScripts;
using HotScripts.Save;
using HotScripts.Screens;

namespace Game.Tests.Screens;

/// <summary>
/// What the screens do when used: settings take effect at once and are kept, the pause menu holds the game's time,
/// the title goes on where it is clicked, and a level's ledger books its awards and coins. The pointer is the
/// headless host's, clicking where the laid-out buttons are.
/// </summary>
[Collection("GameStatics")]
public sealed class ScreenBehaviourTests : IDisposable
{
    /// <summary>
    /// Every host that Start makes saves here, so the directory has to outlive a restart within a
    /// test.
    /// </summary>
    private readonly string m_Directory = Directory.CreateTempSubdirectory("screen-tests-").FullName;
    /// <summary>
    /// Gathers the entries of each host started, so a check at the end of a test also covers the
    /// run before a restart.
    /// </summary>
    private readonly List<LogEntry> m_Logged = new();
    /// <summary>
    /// Replaced when a test restarts the game; read it through World or the field after that, as a
    /// view made earlier belongs to the old host.
    /// </summary>
    private HeadlessHost m_Host;
    private Vector2 m_Pointer;
    private bool m_Held;
    private bool m_Return;

    /// <summary>
    /// The field initialisers have run by now, so Start finds the directory and the log list ready.
    /// </summary>
    public ScreenBehaviourTests() => m_Host = Start();

    public void Dispose()
    {
        m_Host.Dispose();
        GameStatics.Reset();
        SettingsApplier.Reset();
        // Comes last, once the host that saves into the directory is disposed.
        Directory.Delete(m_Directory, recursive: true);
    }

    private World World => m_Host.World;

    private HeadlessHost Start()
    {
        var host = GameHost.Headless(new HostOptions { PersistentDirectory = m_Directory });
        host.World.Log.AddSink(m_Logged.Add);
        // The lambda reads the fields when it is called and not when it is made, so a change to
        // one counts from the next frame that polls input.
        host.InputScript = input =>
        {
            input.SetPointer(m_Pointer, m_Held);
            input.SetKey(Engine.Input.Key.Enter, m_Return);
        };
        ScreenSet.UseShippedTextsAndFonts(host.World);
        return host;
    }

    /// <summary>Presses and releases the pointer over the middle of <paramref name="target"/>'s box.</summary>
    private void Click(SceneObject target)
    {
        // This frame lays out the target, so that the box read next is current. The pointer then
        // rests on it for a frame, is held for one and is let go for one: four frames a click.
        m_Host.RunFrame();
        m_Pointer = target.GetComponent<UIRect>()!.GetScreenRect().Center;
        m_Host.RunFrame();
        m_Held = true;
        m_Host.RunFrame();
        m_Held = false;
        m_Host.RunFrame();
    }

    /// <summary>
    /// Throws with the path, so a renamed child is reported by name and not as a null reference
    /// further on.
    /// </summary>
    private static SceneObject Child(ScreenView view, string path) =>
        view.SceneObject.FindChild(path) ?? throw new InvalidOperationException("no " + path);

    [Fact]
    public void SettingsTakeEffectAtOnceOnEveryScreenAndAreKeptForTheNextRun()
    {
        var save = new SaveManager();
        save.Initialize();
        var hud = ScreenView.Create<LevelHudView>(World, LevelHudView.Order, shown: true);
        hud.ShowBanner(3, MapTypeEnum.Grass);
        var settings = ScreenView.Create<SettingsPanel>(World, SettingsPanel.Order);
        settings.Open();
        // Held across the language change: the same text object must read differently afterwards,
        // which a screen rebuilt with new objects would not satisfy.
        var banner = Child(hud, "LevelPanel/Body/Banner").GetComponent<UIText>()!;
        Assert.Equal("第3关 · 草原", banner.Text);
        // The battle's pieces too: the panel, and the skill bar with the skills' names.
        var battle = ScreenSet.BuildBattlePanel(World);
        var skills = ScreenSet.BuildSkillBar(World);
        // This and the other local functions read the texts anew at each call, so one expression
        // serves before and after the language change.
        string BattleText(string path) => battle.FindChild(path)!.GetComponent<UIText>()!.Text;
        string[] Captions() => [skills.Caption(isBoy: true), skills.Caption(isBoy: false), skills.View!.FindChild("AutoSkill/Label")!.GetComponent<UIText>()!.Text];
        Assert.Equal(("男孩 888.8K/888.8K", "男孩倒下了，\n女孩继续战斗"), (BattleText("Boy"), BattleText("State")));
        Assert.Equal(["石肤", "守护祝福", "自动技能"], Captions());
        // And the player events' screen, with the gain of an event just ended.
        var events = new PlayerEventView();
        events.Show(World, new PlayerEventPlay());
        // The phase carries a text's key and a count, not a finished sentence; the screen makes "鱼
        // +3" of them here and "Fish +3" once the language is English.
        events.ShowAward(new EndedPhase("PEvent_FishCaught", 3));
        events.Refresh();
        string[] EventTexts() => [events.Screen!.Award!.Label!.Text, events.Screen.ResultText!.Label!.Text,
            events.Screen.Gains!.SceneObject.FindChild("Body/Strength/Label")!.GetComponent<UIText>()!.Text];
        Assert.Equal(["钓到鱼了！  鱼 +3", "钓到鱼了！  鱼 +3", "体力"], EventTexts());

        Click(Child(settings, "Panel/Body/Language_EN"));
        Assert.Equal("Level 3 · Grassland", banner.Text);
        Assert.Equal(("Boy 888.8K/888.8K", "The boy is down;\nthe girl fights on"), (BattleText("Boy"), BattleText("State")));
        Assert.Equal(["Stoneskin", "Blessing", "Auto skills"], Captions());
        Assert.Equal(["A catch!  Fish +3", "A catch!  Fish +3", "Strength"], EventTexts());
        events.Close();
        // A skill the texts do not name keeps the table's name.
        EventManager.BattleSkillRefresh.BroadCastEvent(new BattleSkill { SkillData = new Skill { Sid = 999, Name = "无名" } }, true);
        Assert.Equal("无名", skills.Caption(isBoy: true));
        skills.Stop();
        Assert.Equal("Close", Child(settings, "Panel/Body/Close/Caption").GetComponent<UIText>()!.Text);
        Click(Child(settings, "Panel/Body/Quality_High"));
        Assert.Equal(QualityEnum.High, Setting.Quality);
        Click(Child(settings, "Panel/Body/MusicSwitch"));
        Assert.False(GameSetting.IsBGSoundOpen);
        // The music's switch must leave the sound effects' one as it was.
        Assert.True(GameSetting.IsFXSoundOpen);
        Assert.Equal("Off", Child(settings, "Panel/Body/MusicSwitch/Caption").GetComponent<UIText>()!.Text);
        // A drag on the volume's track: a quarter of the way along.
        var track = Child(settings, "Panel/Body/SoundVolume").GetComponent<UIRect>()!.GetScreenRect();
        // A track starting at 100 and 200 wide would be pressed at 100 + 200 × 0.25 = 150. The
        // pointer gets there a frame before the press, as in Click.
        m_Pointer = new Vector2(track.Min.X + track.Width * 0.25f, track.Center.Y);
        m_Host.RunFrame();
        m_Held = true;
        m_Host.RunFrame();
        m_Held = false;
        m_Host.RunFrame();
        // Compared to two decimals, because the volume is worked out from a position in pixels.
        Assert.Equal(0.25f, World.Audio.GetVolume(Engine.Audio.SoundKind.Effect), 2);
        Click(Child(settings, "Panel/Body/Close"));
        Assert.False(settings.IsShown);
        Assert.Equal("EN", World.App!.Preferences.GetString(LanguageUtil.KeyOfLanguage));

        // The next run reads them back.
        m_Host.Dispose();
        // Statics would otherwise carry the first run's settings into the second, and the checks
        // below would not depend on what was saved.
        GameStatics.Reset();
        m_Host = Start();
        var next = new SaveManager();
        next.Initialize();
        var kept = next.Record.Settings;
        // Language, quality and music were changed above; sound was left on and must come back so.
        Assert.Equal(("EN", "High", false, true), (kept.Language, kept.Quality, kept.MusicOn, kept.SoundOn));
        Assert.Equal(0.25f, kept.SoundVolume, 2);
        Assert.DoesNotContain(m_Logged, e => e.Severity == LogSeverity.Error);
    }

    [Fact]
    public void TheDisplaysEventLineNamesThePlayerEventBeingPlayedUntilItEnds()
    {
        var hud = new LevelHud();
        hud.Show(World);
        string Line() => hud.View!.SceneObject.FindChild("LevelPanel/Body/Progress")!.GetComponent<UIText>()!.Text;
        Assert.Equal("前往下一个事件", Line());
        EventManager.EnterPlayerControlEventView.BroadCastEvent(PlayerEventType.PlayerFishing);
        Assert.Equal("钓鱼", Line());
        // Stands for the end of the player's event: the line goes back to the text it had before
        // the fishing began.
        EventManager.OnOthertPlayerEventEnter.BroadCastEvent(true);
        Assert.Equal("前往下一个事件", Line());
        hud.Stop();
    }

    /// <summary>A fishing event that has ended with <paramref name="message"/> and <paramref name="count"/> fish.</summary>
    private sealed class EndedPhase : PlayerEventPhase
    {
        /// <summary>
        /// Sets the outcome directly, so the phase counts as ended without having been played.
        /// </summary>
        public EndedPhase(string message, int count) : base(PlayerEventType.PlayerFishing, null)
        {
            Message = message;
            AwardCount = count;
        }

        public override PlayerEventPrompt Prompt => new("PEvent_FishingPrompt");

        public override bool PolicyWantsPress => false;

        public override void Press()
        {
        }

        /// <summary>
        /// Sends nothing, so showing this phase cannot set off the game's own handling of an
        /// event's end.
        /// </summary>
        protected override void SendEnd()
        {
        }
    }

    [Fact]
    public void ThePauseMenuHoldsTheGamesTimeUntilItIsClosedAndOpeningTwiceChangesNothing()
    {
        var pause = ScreenView.Create<PauseMenu>(World, PauseMenu.Order);
        Assert.Same(pause, PauseMenu.Instance);
        // A scale other than 1 tells restoring the earlier value apart from simply setting normal
        // speed.
        World.Clock.TimeScale = 0.5f;
        m_Host.RunFrames(3);
        pause.Open();
        // If the second opening took the current scale as the one to restore, it would keep 0, and
        // the game would stand still after closing.
        pause.Open();
        Assert.True(pause.IsOpen && pause.IsShown);
        Assert.Equal(0f, World.Clock.TimeScale);
        Assert.True(BattleSceneBehaviour.PauseBattle);
        float time = World.Clock.Time;
        m_Host.RunFrames(10);
        Assert.Equal(time, World.Clock.Time);

        // The resume button under the pointer, with the game's time stopped.
        Click(Child(pause, "Panel/Body/Resume"));
        Assert.False(pause.IsOpen || pause.IsShown);
        Assert.Equal(0.5f, World.Clock.TimeScale);
        Assert.False(BattleSceneBehaviour.PauseBattle);
        // Closing a menu that is already closed must not touch the time scale.
        pause.Close();
        Assert.Equal(0.5f, World.Clock.TimeScale);

        // A battle paused before the menu stays paused after it.
        BattleSceneBehaviour.PauseBattle = true;
        // The first call opens the menu and the second closes it, so the flag passes through a
        // whole pause and return.
        pause.Toggle();
        pause.Toggle();
        Assert.True(BattleSceneBehaviour.PauseBattle);
    }

    [Fact]
    public void ReturnPressesTheMainButtonOfTheFrontScreenOnly()
    {
        var won = ScreenView.Create<LevelWonPanel>(World, LevelWonPanel.Order);
        var settings = ScreenView.Create<SettingsPanel>(World, SettingsPanel.Order);
        int continued = 0;
        won.Open(3, MapTypeEnum.Desert, new LevelLedger(), () => continued++, null);
        settings.Open();
        void PressReturn()
        {
            // Held for one frame and released for one, so that the next call counts as a new
            // press.
            m_Return = true;
            m_Host.RunFrame();
            m_Return = false;
            m_Host.RunFrame();
        }
        m_Host.RunFrame();
        // The settings are in front: Return closes them, and that press does nothing to the panel behind.
        PressReturn();
        Assert.False(settings.IsShown);
        Assert.Equal(0, continued);
        PressReturn();
        Assert.Equal(1, continued);
    }

    [Theory]
    // With a save a click anywhere continues; the new-game button starts again.
    [InlineData(12, "Anywhere", false)]
    [InlineData(12, "NewGame", true)]
    [InlineData(12, "Continue", false)]
    // Without one, a click anywhere starts the first game.
    [InlineData(null, "Anywhere", true)]
    public void TheTitleGoesOnWhereItIsClickedOnce(int? savedLevel, string target, bool newGame)
    {
        var root = UiKit.Canvas(World, "Title", 10);
        var menu = TitleMenu.Build(root.Transform, savedLevel, damagedCopy: null);
        // The continue button exists only when there is a saved level to go on from.
        Assert.Equal(savedLevel is null, menu.Continue is null);
        var chosen = new List<bool>();
        // Each choice raised is kept, so a second one would show as an extra entry.
        menu.Chosen += chosen.Add;
        var place = root.FindChild(target)!;
        if (target == "Anywhere")
        {
            // A corner away from every button.
            m_Host.RunFrame();
            m_Pointer = new Vector2(40, 360);
            m_Host.RunFrame();
            m_Held = true;
            m_Host.RunFrame();
            m_Held = false;
            m_Host.RunFrame();
        }
        else Click(place);
        // The title has already been left by the click, so this must add nothing: after "NewGame"
        // with level 12 the list stays [true].
        menu.ChooseDefault();
        Assert.Equal([newGame], chosen);
    }

    [Fact]
    public void ALevelsLedgerBooksItsAwardsItsCoinsOnceAndTheirDoublingOnce()
    {
        var record = new SaveRecord { Currency = "1000" };
        var ledger = new LevelLedger();
        ledger.OnAward(new MapEvent { AwardsType = 3, AwardCount = 2 });
        // A count of 0 is booked as one, so type 3 comes to 2 + 1 = 3 and the total, with four of
        // type 5, to 7.
        ledger.OnAward(new MapEvent { AwardsType = 3, AwardCount = 0 });
        ledger.OnAward(new MapEvent { AwardsType = 5, AwardCount = 4 });
        // The coins are the awards times the award level: 30 × 2 = 60, taking 1000 to 1060.
        ledger.Commit(record, won: true, new MapInfo { Awards = "30", AwardLevel = 2 });
        Assert.Equal(7, ledger.GatheredTotal);
        Assert.Equal(new Dictionary<int, long> { [3] = 3, [5] = 4 }, record.Awards);
        Assert.Equal("1060", record.Currency);
        // Pays the same 60 once more, for 1120; the second call is refused and the sum stays.
        Assert.True(ledger.Double(record));
        Assert.False(ledger.Double(record));
        Assert.Equal("1120", record.Currency);

        // A lost level keeps what was gathered and pays nothing; nothing to double.
        ledger.BeginLevel();
        // The record adds up over levels while the ledger starts afresh: 4 saved before and 1 now
        // make 5. Had BeginLevel kept the old awards, they would be booked again and give 9.
        ledger.OnAward(new MapEvent { AwardsType = 5, AwardCount = 1 });
        ledger.Commit(record, won: false, new MapInfo { Awards = "30", AwardLevel = 2 });
        Assert.Equal(5, record.Awards[5]);
        Assert.Equal("1120", record.Currency);
        Assert.False(ledger.Double(record));

        // Damaged saved coins count as none, and say so.
        record.Currency = "lots";
        ledger.BeginLevel();
        // Several amounts in one text are summed: (10 + 5) × 1 = 15, added to the 0 that the
        // unreadable "lots" counts for.
        ledger.Commit(record, won: true, new MapInfo { Awards = "10;5", AwardLevel = 1 });
        Assert.Equal("15", record.Currency);
        Assert.Contains(m_Logged, e => e.Severity == LogSeverity.Error && e.Message.Contains("\"lots\""));
    }
}
