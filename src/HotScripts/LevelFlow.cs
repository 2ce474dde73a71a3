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
    private readonly Dictionary<int, long> m_LevelAwards = new();

    /// <summary>Awards taken in this game, by the boy and the girl together.</summary>
    public int AwardsGathered { get; private set; }

    /// <summary>What this level has given so far, by award kind; added to the save when the level ends.</summary>
    public IReadOnlyDictionary<int, long> LevelAwards => m_LevelAwards;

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
        // The save's level when there is a save, else the one kept in the preferences.
        int saved = Save.SaveManager.Current?.Record.Level ?? ToolKit.GetInt(Player.GetKey(LevelKey));
        // The map types and the boy's event tools are loaded before the first level, so no level waits on a load.
        var tools = EventTools.Concat(PlayerEventPlay.MineralModels()).ToArray();
        int pending = 1 + tools.Length;
        void Ready()
        {
            if (--pending > 0) return;
            Play(Math.Max(1, saved));
            BattleSceneBehaviour.Instance.InitBattleAttacker();
        }
        foreach (var tool in tools) PoolTool(tool, Ready);
        Map.Instance.PreloadMapTypes(new[] { MapTypeEnum.Grass, MapTypeEnum.Desert, MapTypeEnum.IceWorld }, Ready);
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

    public void Stop()
    {
        m_SkillBar.Stop();
        m_Battles.Stop();
        foreach (var handle in m_Listeners) handle.Release();
        m_Listeners.Clear();
        m_PlayerEvents.Finished -= OnPlayerEventAward;
        m_PlayerEvents.Stop();
    }

    private void OnAward(MapEvent row, bool isBoy)
    {
        AddAward(row.AwardsType, 1);
    }

    /// <summary>A played player event's gain counts as that many awards, as an activity's rounds do.</summary>
    private void OnPlayerEventAward(PlayerEventPhase phase)
    {
        if (phase.AwardCount > 0) AddAward(phase.AwardsType, phase.AwardCount);
    }

    private void AddAward(int kind, int count)
    {
        AwardsGathered += count;
        m_LevelAwards[kind] = m_LevelAwards.GetValueOrDefault(kind) + count;
        m_Hud.OnAwards(AwardsGathered);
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
        int next = win ? CurLevel + 1 : CurLevel;
        PlayerBehaviour.BattlePlayer?.ResetLife();
        GirlBehaviour.BattlePlayer?.ResetLife();
        Player.ReturnIndex = 0;
        ToolKit.SetInt(Player.GetKey(LevelKey), next);
        Save.SaveManager.Current?.OnLevelEnd(CurLevel, win, new Dictionary<int, long>(m_LevelAwards));
        m_LevelAwards.Clear();
        TimeEventManager.Instance.DelayAction(NextLevelDelay, () => Play(next));
    }

    /// <summary>Lays out <paramref name="level"/>; one that cannot be laid out is reported and the next one tried.</summary>
    private void Play(int level)
    {
        var map = Map.Instance;
        for (int attempt = 0; attempt < 5; attempt++, level++)
        {
            CurLevel = level;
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
