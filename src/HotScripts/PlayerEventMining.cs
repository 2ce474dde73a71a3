/*
 * Runs the mining event as a phase driven by the base class's Step and by Press. The constructor
 * looks up the tile's mineral, OnStep holds presses back until the boy has arrived or the wait
 * runs out, and Press then counts swings. The last swing queues two delayed steps through After,
 * the burst that sets the award and the sinking that ends the phase. Each stage is announced
 * through ChangePlayerMiningState, ending with SendEnd.
 */
using GameFramwork;

namespace HotScripts;

/// <summary>
/// Mining: the party walks up to the mine; then each press is a swing, and the mineral's number of swings breaks
/// it apart for its ore. A mineral without its row is no mineral: the swing fails and the event ends empty-handed.
/// </summary>
public sealed class PlayerEventMining : PlayerEventPhase
{
    /// <summary>Longest wait for the party's approach before the swings are allowed anyway.</summary>
    public const float ApproachLimit = 4f;

    public const float SwingTime = 1.33f;
    public const float BurstDelay = 0.8f;
    public const float SinkDelay = 2.5f;

    private readonly PlayerEventMineral? m_Mineral;
    private float m_Approach = ApproachLimit;

    public PlayerEventMining(MapEvent? row) : base(PlayerEventType.PlayerMining, row)
    {
        var map = Map.Instance;
        int sid = map.GetCurPlayerEventSid();
        m_Mineral = PlayerEventPlay.Mineral(sid);
        if (m_Mineral is null) LogMgr.LogError("手动挖矿事件的矿石不存在:" + sid);
        else map.ShowMineByIndex(sid);
        if (map.GetMinCameraTarget() is { } camera) TBOrbitHelper.Instance?.SetTarget(camera.Transform, false);
    }

    public bool IsReady { get; private set; }

    public int Hits { get; private set; }

    /// <summary>
    /// Without a mineral the prompt counts to 1, as a single failed swing ends the event.
    /// </summary>
    public int HitsNeeded => m_Mineral?.Hits ?? 1;

    public override PlayerEventPrompt Prompt => !IsReady ? new("PEvent_MiningApproach")
        : new("PEvent_MiningPrompt", Hits, HitsNeeded, 2);

    public override string? ActionKey => "PEvent_Action_Mining";

    public override bool CanPress => IsReady && base.CanPress;

    public override bool PolicyWantsPress => CanPress;

    protected override void OnStep(float seconds)
    {
        if (IsReady) return;
        m_Approach -= seconds;
        bool arrived = PlayerBehaviour.BattlePlayer?.CurAIState is PlayerMiningState { m_BoyMinState: GirlMinState.Finished };
        // With no boy, or one who never reaches Finished, arrived stays false and only the time
        // limit opens the swings.
        if (!arrived && m_Approach > 0f) return;
        IsReady = true;
        EventManager.ChangePlayerMiningState.BroadCastEvent(PMiningState.PreMining);
    }

    public override void Press()
    {
        if (!CanPress) return;
        var map = Map.Instance;
        if (m_Mineral is null)
        {
            EventManager.ChangePlayerMiningState.BroadCastEvent(PMiningState.FailMining);
            Message = "PEvent_NoOre";
            // Infinity less any step stays infinity, so no further press is taken before End.
            Busy = float.PositiveInfinity;
            After(SwingTime, End);
            return;
        }
        EventManager.ChangePlayerMiningState.BroadCastEvent(PMiningState.Mining);
        map.MiningHitParticle();
        Hits++;
        Busy = SwingTime;
        if (Hits < m_Mineral.Hits) return;
        Busy = float.PositiveInfinity;
        int award = m_Mineral.Award;
        // Both delays count from this last swing: the burst comes at 0.8 s, the end at 2.5 s, 1.7
        // s later. Finishing before the burst clears both, leaving AwardCount at 0.
        After(BurstDelay, () =>
        {
            map.ExploderMine();
            AwardCount = award;
            EventManager.ChangePlayerMiningState.BroadCastEvent(PMiningState.GetAward);
        });
        After(SinkDelay, () =>
        {
            map.EndAndHideMine();
            End();
        });
    }

    protected override void SendEnd() => EventManager.ChangePlayerMiningState.BroadCastEvent(PMiningState.End);
}
