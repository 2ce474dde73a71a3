using GameFramwork;

namespace HotScripts;

/// <summary>
/// The scripts' course of the levels: once the game has started it gives the profile its party, loads the map types
/// ahead, lays out the saved level (or level 1) and spawns the party; it takes the awards of finished events, says
/// when they are collected, restores the party's life after a level and goes on to the next one.
/// </summary>
public sealed class LevelFlow
{
    /// <summary>Preference key (per user) of the level to play next.</summary>
    public const string LevelKey = "CurLevel";

    /// <summary>Seconds between an event's last award and its collection being reported.</summary>
    public const float CollectDelay = 1.0f;

    /// <summary>Seconds between a level's end and the next level's layout.</summary>
    public const float NextLevelDelay = 1.5f;

    private readonly List<IRelease> m_Listeners = new();
    private readonly LevelHud m_Hud = new();
    private readonly SkillBar m_SkillBar = new();
    private readonly BattleFlow m_Battles = new();
    private readonly PlayerEventPlay m_PlayerEvents = new();
    private bool m_CollectPending;
    private Action? m_Ready;
    private bool m_LevelOver;

    /// <summary>The level display.</summary>
    public LevelHud Hud => m_Hud;

    /// <summary>What comes between a level's end and the next level (won, the level, the next one, go on); without
    /// it the next level follows after <see cref="NextLevelDelay"/>.</summary>
    public Action<bool, int, int, Action>? BetweenLevels;

    /// <summary>Awards taken in this game, by the boy and the girl together.</summary>
    public int AwardsGathered { get; private set; }

    /// <summary>The level being played.</summary>
    public int CurLevel { get; private set; }

    public void Start()
    {
        // Content without levels (a title-only build) has nothing to play: said once, and the game rests on its title.
        if (SampleHelper.GetSampleContext<MapInfo>() is not { Count: > 0 })
        {
            LogMgr.LogWarning("LevelFlow: the tables hold no levels (MapInfo); no level is played");
            return;
        }
        Player.IsGameStart = true;
        Player.SetPlayer(SampleHelper.GetInstance<Character>(1));
        Player.SetGirl(SampleHelper.GetInstance<Character>(2));
        Player.SetPet(SampleHelper.GetInstance<Monster>(1));
        Listen();
        // The map types and the boy's event tools are loaded before the first level, so no level waits on a load;
        // and the first level waits for the player to leave the title (Begin).
        var tools = EventTools.Concat(PlayerEventPlay.MineralModels()).ToArray();
        int pending = 2 + tools.Length;
        void Ready()
        {
            if (--pending > 0) return;
            // The save's level when there is a save, else the one kept in the preferences.
            int saved = Save.SaveManager.Current?.Record.Level ?? ToolKit.GetInt(Player.GetKey(LevelKey));
            if (GameSetting.StartLevel > 0) saved = GameSetting.StartLevel;
            Play(Math.Max(1, saved));
            BattleSceneBehaviour.Instance.InitBattleAttacker();
        }
        m_Ready = Ready;
        foreach (var tool in tools) PoolTool(tool, Ready);
        Map.Instance.PreloadMapTypes(new[] { MapTypeEnum.Grass, MapTypeEnum.Desert, MapTypeEnum.IceWorld }, Ready);
    }

    /// <summary>
    /// After the scripts were reloaded in the middle of a game: hears the level course again and shows the level
    /// being played, which goes on; nothing is spawned or laid out anew.
    /// </summary>
    public void Resume()
    {
        if (SampleHelper.GetSampleContext<MapInfo>() is not { Count: > 0 }) return;
        Listen();
        CurLevel = Player.CurMapInfo?.Sid ?? Math.Max(1, Save.SaveManager.Current?.Record.Level ?? 1);
        m_Hud.OnLevelStart(CurLevel);
    }

    private void Listen()
    {
        m_Listeners.Add(EventManager.OnGetMapEventAward.Subscribe(OnAward));
        m_PlayerEvents.Finished += OnPlayerEventAward;
        m_Listeners.Add(EventManager.OnDequeueMapEvent.Subscribe(_ => CollectSoon()));
        m_Listeners.Add(EventManager.OnGetAwardGirlAction.Subscribe(CollectSoon));
        // An activity's or a won battle's award is taken as soon as it has been handed out.
        m_Listeners.Add(EventManager.OnMapEventOver.Subscribe((type, _) => { if (!BattleFlow.CollectsItself(type)) CollectSoon(); }));
        m_Battles.Start();
        m_Listeners.Add(EventManager.ClickAward.Subscribe((_, isBoy) =>
            TimeEventManager.Instance.DelayAction(CollectDelay, () => EventManager.ClickAwardCollectOver.BroadCastEvent(isBoy))));
        m_Listeners.Add(EventManager.OnLevelEnd.Subscribe(OnLevelEnd));
        m_Listeners.Add(EventManager.OnMapEventRefresh.Subscribe(m_Hud.OnProgress));
        m_Listeners.Add(EventManager.OnLevelStart.Subscribe(() =>
        {
            // The party is placed at the level's start by now when it exists; the first level waits for its spawn.
            m_Hud.OnLevelStart(CurLevel);
            LevelStarted?.Invoke();
        }));
        m_Listeners.Add(EventManager.LoadEquipModel.Subscribe(_ => m_Hud.OnLevelStart(CurLevel)));
        if (Engine.Core.World.Current is { } world) m_Hud.Show(world);
        if (Engine.Core.World.Current is { } skillWorld) m_SkillBar.Show(skillWorld);
        if (Engine.Core.World.Current is { } playWorld) m_PlayerEvents.Start(playWorld);
    }

    /// <summary>The tools the boy holds while working an event (models of the content).</summary>
    private static readonly string[] EventTools = { EventWeapon.Fishing, EventWeapon.Felling, EventWeapon.Mining };

    /// <summary>Makes the pool of a tool: one copy loaded and put back.</summary>
    private static async void PoolTool(string name, Action done)
    {
        try
        {
            var copy = await ResLoader.GetAsync(name, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            copy?.ReturnThis();
        }
        catch (Exception e)
        {
            LogMgr.LogException(e);
        }
        done();
    }

    /// <summary>The player has left the title: the first level is played once what it needs is loaded.</summary>
    public void Begin()
    {
        var ready = m_Ready;
        m_Ready = null;
        ready?.Invoke();
    }

    public void Stop()
    {
        m_SkillBar.Stop();
        m_Battles.Stop();
        foreach (var handle in m_Listeners) handle.Release();
        m_Listeners.Clear();
        m_Hud.Stop();
        m_PlayerEvents.Finished -= OnPlayerEventAward;
        m_PlayerEvents.Stop();
    }

    private void OnAward(MapEvent row, bool isBoy)
    {
        AwardsGathered++;
    }

    /// <summary>A played player event's gain counts as that many awards, as an activity's rounds do.</summary>
    private void OnPlayerEventAward(PlayerEventPhase phase)
    {
        if (phase.AwardCount <= 0) return;
        AwardsGathered += phase.AwardCount;
        if (Screens.ScreenFlow.Current is { } screens)
        {
            screens.Ledger.OnGain(phase.AwardsType, phase.AwardCount);
            m_Hud.OnAwards((int)Math.Min(int.MaxValue, screens.Ledger.GatheredTotal));
        }
    }

    /// <summary>Raised when a level has started (the title screen goes then).</summary>
    public event Action? LevelStarted;

    /// <summary>The award of the finished event is collected a moment later, once per event.</summary>
    private void CollectSoon()
    {
        if (m_CollectPending) return;
        m_CollectPending = true;
        TimeEventManager.Instance.DelayAction(CollectDelay, () =>
        {
            m_CollectPending = false;
            EventManager.MapAwardCollectOver.BroadCastEvent();
        });
    }

    private void OnLevelEnd(bool win)
    {
        // The map checks its end again a few seconds after its last event: while the player reads the level's
        // panels that second end of the same level is no new end.
        if (m_LevelOver) return;
        m_LevelOver = true;
        int next = win ? CurLevel + 1 : CurLevel;
        PlayerBehaviour.BattlePlayer?.ResetLife();
        GirlBehaviour.BattlePlayer?.ResetLife();
        Player.ReturnIndex = 0;
        ToolKit.SetInt(Player.GetKey(LevelKey), next);
        Save.SaveManager.Current?.OnLevelEnd(CurLevel, win);
        if (BetweenLevels is { } between) between(win, CurLevel, next, () => Play(next));
        else TimeEventManager.Instance.DelayAction(NextLevelDelay, () => Play(next));
    }

    /// <summary>Lays out <paramref name="level"/>; one that cannot be laid out is reported and the next one tried.</summary>
    private void Play(int level)
    {
        var map = Map.Instance;
        for (int attempt = 0; attempt < 5; attempt++, level++)
        {
            CurLevel = level;
            m_LevelOver = false;
            bool started = false;
            var handle = EventManager.OnLevelStart.Subscribe(() => started = true);
            Player.ChangeLevel(level);
            handle.Release();
            // Map types are loaded ahead, so a layout that works has started its level by now.
            if (started || !map.m_IsInit) return;
            FramworkEventManager.ToastWarning.BroadCastEvent(Engine.Core.World.Current is { } world
                ? string.Format(System.Globalization.CultureInfo.InvariantCulture, Engine.UI.LocalizationTable.Of(world).Get("Level_Skipped"), level)
                : "关卡" + level + "无法布置，已跳过");
            LogMgr.LogError("关卡" + level + "无法布置，已跳过");
            map.m_IsInit = false;
        }
    }
}
