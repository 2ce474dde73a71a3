using Engine.Core;
using GameFramwork;

namespace HotScripts;

/// <summary>
/// The scripts' side of the player events: the strength each costs, the first mineral of the mining tiles, the
/// mini-game of each kind once the party has arrived (<see cref="EventManager.EnterPlayerControlEventView"/>), and
/// its screen. In unattended runs (<see cref="PlayerEventAutoPlay"/>) it plays them by a fixed policy: press a
/// button as soon as it shows while the party walks, chop and swing as soon as the last swing is done, reel when the
/// fish is in the window, tap a fruit every moment.
/// </summary>
public sealed class PlayerEventPlay
{
    /// <summary>Seconds the policy waits after pressing a button before pressing one again.</summary>
    public const float PolicyButtonWait = 1f;

    /// <summary>The mineral of a level without a mining event of its own (a mining tile kept from an earlier level).</summary>
    public const int FallbackMineralSid = 1;

    private readonly List<IRelease> m_Listeners = new();
    private readonly PlayerEventView m_View = new();
    private readonly Dictionary<PlayerEventType, int> m_Totals = new();
    private World? m_World;
    private float m_ButtonWait;

    public PlayerEventStrength Strength { get; } = new();

    public PlayerEventPhase? Current { get; private set; }

    /// <summary>Raised as a played event ends, with what it gave (the level counts it among its awards).</summary>
    public event Action<PlayerEventPhase>? Finished;

    /// <summary>Everything the player events have given in this game, by kind.</summary>
    public IReadOnlyDictionary<PlayerEventType, int> Totals => m_Totals;

    /// <summary>The mineral of <paramref name="sid"/>, or none.</summary>
    public static PlayerEventMineral? Mineral(int sid) =>
        SampleHelper.GetSampleContext<PlayerEventMineral>() is { } rows && rows.SampleMap.TryGetValue(sid, out var row)
            ? row as PlayerEventMineral
            : null;

    /// <summary>The models of the minerals, to be pooled before the first level.</summary>
    public static IEnumerable<string> MineralModels() =>
        SampleHelper.GetSampleContext<PlayerEventMineral>()?.SampleList.OfType<PlayerEventMineral>().Select(m => m.Model)
            .Where(m => m.Length > 0).Distinct() ?? Enumerable.Empty<string>();

    public void Start(World world)
    {
        m_World = world;
        m_Listeners.Add(EventManager.PlayerEventStrengthCost.Subscribe(OnStrengthCost));
        m_Listeners.Add(EventManager.EnterPlayerControlEventView.Subscribe(OnEnterView));
        m_Listeners.Add(EventManager.CreatedMiningMapSignal.Subscribe(OnMiningTileCreated));
        m_Listeners.Add(EventManager.OnLevelEnd.Subscribe(_ => Current?.Finish()));
        world.JoinFrame(FrameSlot.Input, Step);
        m_View.Show(world, this);
    }

    public void Stop()
    {
        foreach (var handle in m_Listeners) handle.Release();
        m_Listeners.Clear();
        m_World?.LeaveFrame(FrameSlot.Input, Step);
        m_World = null;
        m_View.Close();
    }

    /// <summary>A button was pressed: the event's strength is taken when the party can go, and the party sent.</summary>
    public void OnStrengthCost(Action<AIStateTypeEnum> go, AIStateTypeEnum type)
    {
        // Not walking: the button says so itself, and nothing is taken.
        if (Current is not null || PlayerBehaviour.BattlePlayer?.CurAIState is not NormalMoveToEventState)
        {
            go(type);
            return;
        }
        int cost = (int)MathF.Ceiling(CostOf(type));
        if (!Strength.TrySpend(cost))
        {
            FramworkEventManager.ToastWarning.BroadCastEvent(PlayerEventText.Get("PEvent_NoStrength"));
            return;
        }
        go(type);
    }

    /// <summary>The cost of the shown button's event of this kind (a tile whose row is missing costs nothing).</summary>
    private static float CostOf(AIStateTypeEnum type)
    {
        foreach (var grid in Map.Instance.PlayerEventGrids)
        {
            if (grid.m_Returnable is not EventTriggerInfo { m_Button: { IsShown: true } button } || button.m_PlayerEventType != type) continue;
            return grid.PlayerMapEvent?.CostStrength ?? 0f;
        }
        return 0f;
    }

    /// <summary>A mining tile was made: every mine group without a mineral takes the level's first one.</summary>
    private static void OnMiningTileCreated()
    {
        int sid = FirstMineralSid();
        var mineral = Mineral(sid);
        if (mineral is null)
        {
            LogMgr.LogError("手动挖矿事件的矿石不存在:" + sid);
            mineral = SampleHelper.GetSampleContext<PlayerEventMineral>()?.SampleList.OfType<PlayerEventMineral>().FirstOrDefault();
            if (mineral is null) return;
        }
        EventManager.GetMiningInitMineralSid.BroadCastEvent(mineral.Sid, mineral.Model);
    }

    /// <summary>The mineral of the level's first mining event; 0 when it names none.</summary>
    private static int FirstMineralSid()
    {
        var level = Map.Instance.CurMapInfo;
        foreach (int sid in level?.PlayerEventSids ?? Array.Empty<int>())
        {
            if (SampleHelper.Get<MapEvent>(sid) is not { EventType: MapEventTypeEnum.PlayerMining } row) continue;
            return int.TryParse(row.MonsterSids, out int mineral) ? mineral : 0;
        }
        return FallbackMineralSid;
    }

    private void OnEnterView(PlayerEventType kind)
    {
        if (Current is { IsOver: false } running && running.Kind == kind) return;
        var row = Map.Instance.m_PlayerEventGrid?.PlayerMapEvent;
        var random = m_World?.Random;
        Current = kind switch
        {
            PlayerEventType.PlayerFelling => new PlayerEventFelling(row),
            PlayerEventType.PlayerFishing => new PlayerEventFishing(row, () => random?.Range(0.2f, 0.8f) ?? 0.5f),
            PlayerEventType.PlayerMining => new PlayerEventMining(row),
            PlayerEventType.PlayerCollect => new PlayerEventCollecting(row),
            _ => null,
        };
        m_View.Refresh();
    }

    /// <summary>The player's press of the screen's action button.</summary>
    public void PressAction() => Current?.Press();

    private void Step()
    {
        var world = m_World;
        if (world is null) return;
        float dt = world.Clock.DeltaTime;
        Strength.Step(dt);
        m_View.Step(dt);
        m_ButtonWait -= dt;
        var phase = Current;
        if (phase is not null)
        {
            phase.Step(dt);
            if (PlayerEventAutoPlay.Enabled && !phase.IsOver && phase.PolicyWantsPress) phase.Press();
            if (phase.IsOver)
            {
                m_Totals[phase.Kind] = m_Totals.GetValueOrDefault(phase.Kind) + phase.AwardCount;
                m_View.ShowAward(phase);
                Current = null;
                Finished?.Invoke(phase);
            }
        }
        else if (PlayerEventAutoPlay.Enabled && m_ButtonWait <= 0f)
        {
            PressShownButton();
        }
        m_View.Refresh();
    }

    /// <summary>The policy's press: the first shown button of an event not yet played, while the boy walks.</summary>
    private void PressShownButton()
    {
        if (PlayerBehaviour.BattlePlayer?.CurAIState is not NormalMoveToEventState { m_MoveToPlayerEvent: false }) return;
        foreach (var grid in Map.Instance.PlayerEventGrids)
        {
            if (grid.m_Returnable is not EventTriggerInfo { IsTrigger: false, m_Button: { IsShown: true } button }) continue;
            m_ButtonWait = PolicyButtonWait;
            button.OnClick();
            return;
        }
    }
}
