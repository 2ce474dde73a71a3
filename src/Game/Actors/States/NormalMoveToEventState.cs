/*
 * Walks the boy or the girl to a trigger point of an event tile and hands over to the state that
 * works the event. SetEventGrid must supply the tile and index before entry; OnEnter turns them
 * into a destination and OnUpdate watches the distance until Trigger picks the next state. While
 * the walk lasts, a MoveToPlayerControlEvenPos signal can redirect it through MoveToPlayerEvent,
 * after which OnUpdate only waits for arrival at the player event's spot.
 */
using Engine.Maths;
using System.Numerics;

namespace GameFramwork;

/// <summary>The boy or the girl walking to a trigger point; triggers the event on arrival.</summary>
public class NormalMoveToEventState : NormalState
{
    public GridInfo? m_GridInfo;
    public float m_Offset;
    public float m_GirlOffset;
    public int m_TriggerIndex;
    /// <summary>
    /// Share of the walk already covered, from 0 to 1; it stays at 1 when there is nothing to
    /// measure.
    /// </summary>
    public float ProgressToEventPos;
    public float RecordBeginDisRemain;
    /// <summary>
    /// Not normalised: its length is RecordBeginDisRemain.
    /// </summary>
    public Vector3 RecordBeginDir;
    public Vector3 RecordBeginPos;
    public bool m_MoveToPlayerEvent;
    public Vector3 m_TargetPos;
    public Vector3 m_GirlTargetPos;
    public AIStateTypeEnum m_playerEvent;
    public GridInfo? m_TargetGridInfo;
    public PlayerBehaviour? m_Player;
    public GirlBehaviour? m_Girl;
    /// <summary>
    /// Updates since the boy last looked for a player event tile; entry does not reset it, so the
    /// count carries over between walks.
    /// </summary>
    public int checkCount;
    private IRelease? m_Listener;

    public NormalMoveToEventState(float offset, float girlOffset)
    {
        m_Offset = offset;
        m_GirlOffset = girlOffset;
    }

    public Vector3 EventTriggerPos { get; private set; }

    private bool IsGirl => m_Holder is GirlBehaviour;

    public void SetEventGrid(GridInfo grid, int triggerIndex)
    {
        m_GridInfo = grid;
        m_TriggerIndex = triggerIndex;
    }

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        holder.RestartMove(true);
        holder.PlayAnimation("Run", false);
        // Without a tile the holder's own position is the goal, so the walk has zero length and
        // progress reads 1.
        var point = m_GridInfo?.GetEventPos(m_TriggerIndex) ?? holder.Transform.Position;
        // The girl stops beside the boy rather than on his point: 0.3 and 0.4 on two axes put her
        // 0.5 away. For Collect both use the same point.
        if (IsGirl && m_GridInfo?.MapEvent?.EventType != MapEventTypeEnum.Collect) point += new Vector3(0.3f, 0f, -0.4f);
        EventTriggerPos = point;
        holder.SetDestination(point);
        holder.SetAgentUpdateRotation(true);
        RecordBeginPos = holder.Transform.Position;
        RecordBeginDir = point - RecordBeginPos;
        RecordBeginDisRemain = RecordBeginDir.Length();
        CalculateProgressToEventPos();
        // Clears what an earlier redirected walk left in this instance; otherwise OnUpdate would
        // head straight for the old player event.
        m_MoveToPlayerEvent = false;
        m_TargetPos = Vector3.Zero;
        m_playerEvent = AIStateTypeEnum.NormalMove;
        m_Listener = EventManager.MoveToPlayerControlEvenPos.Subscribe(MoveToPlayerEvent);
        Map.Instance.PlayerMoveStart = true;
    }

    /// <summary>
    /// Projects the way covered onto the straight start-to-goal line, so detours do not count. With
    /// a goal 10 away, having moved 4 along the line and 3 sideways gives 0.4. Only the tile's
    /// first trigger is measured, and the zero-length check also guards the division below.
    /// </summary>
    public void CalculateProgressToEventPos()
    {
        if (m_GridInfo is null || !m_GridInfo.TriggerInfo.IsFirstTrigger() || RecordBeginDisRemain <= 0f)
        {
            ProgressToEventPos = 1f;
            return;
        }
        var dir = RecordBeginDir / RecordBeginDisRemain;
        float along = MathF.Abs(Vector3.Dot(m_Holder.Transform.Position - RecordBeginPos, dir));
        ProgressToEventPos = Math.Clamp(along / RecordBeginDisRemain, 0f, 1f);
    }

    public override AIState? OnUpdate()
    {
        if (m_Holder is AttackerBehaviour { OrbitAdapter: { } anchor } && anchor.LocalPosition != Vector3.Zero)
            anchor.LocalPosition = Vector3.Zero;
        // A redirected walk skips everything below, so the tile left behind cannot trigger on the
        // way. If the holder has no state for m_playerEvent, it stays in this one.
        if (m_MoveToPlayerEvent)
        {
            var spot = IsGirl ? m_GirlTargetPos : m_TargetPos;
            if (m_Holder.DistanceTo(spot) <= m_Offset && m_Holder.m_AIStateDic.TryGetValue(m_playerEvent, out var next)) return next;
            return this;
        }
        // The old value is compared, so the boy checks on every 30th update. The girl skips this
        // block, and her counter is wrapped by the next test instead.
        if (checkCount++ == 29 && !IsGirl)
        {
            checkCount = 0;
            Map.Instance.CheckEnterPlayerEventGrid();
        }
        if (checkCount > 29) checkCount = 0;
        CalculateProgressToEventPos();
        var grid = m_GridInfo;
        var mapEvent = grid?.MapEvent;
        if (grid is null || mapEvent is null) return this;
        // Non-battle events need the trigger point itself to be reached; a battle starts as soon
        // as the holder is anywhere on the tile.
        if (!mapEvent.IsBattle)
        {
            float reach = m_Offset;
            float distance = m_Holder.DistanceTo(EventTriggerPos);
            if (IsGirl && mapEvent.EventType != MapEventTypeEnum.Collect)
            {
                // She has her own arrival distance and slows to a walk at three times it: with an
                // offset of 0.5, from 1.5 away.
                reach = m_GirlOffset;
                if (distance <= 3f * m_GirlOffset) m_Holder.SetMoveSpeedWalk();
            }
            return distance <= reach ? Trigger(grid, mapEvent) : this;
        }
        return grid.InGrid(m_Holder.Transform.Position) ? Trigger(grid, mapEvent) : this;
    }

    /// <summary>
    /// Fires the tile's trigger and asks the event which state comes next. None, or a state missing
    /// from the holder's dictionary, keeps this state, so the next update within reach comes
    /// through here again.
    /// </summary>
    private AIState Trigger(GridInfo grid, MapEvent mapEvent)
    {
        grid.TriggerEvent(m_TriggerIndex);
        var type = mapEvent.OnTrigger(true);
        if (type == AIStateTypeEnum.None) return this;
        if (!m_Holder.m_AIStateDic.TryGetValue(type, out var next))
        {
            m_Holder.GetAIStateFromDic(type);
            return this;
        }
        // The next state gets its tile and index before it is returned, so they are already set
        // when it becomes current.
        if (next is EventState boyState) boyState.SetGridInfo(grid, m_TriggerIndex);
        else if (next is GirlEventState girlState) girlState.SetGridInfo(grid, m_TriggerIndex);
        return next;
    }

    public override void OnExit()
    {
        m_Holder.StopMove();
        m_Holder.SetAgentUpdateRotation(false);
        // Entry subscribes anew, so the listener lives only as long as the walk.
        m_Listener?.Release();
        m_Listener = null;
    }

    /// <summary>The player pressed a player event's button: the boy and the girl head for their spots on its tile.</summary>
    public void MoveToPlayerEvent(AIStateTypeEnum type, int eventIndex)
    {
        m_playerEvent = type;
        var map = Map.Instance;
        var grids = map.PlayerEventGrids;
        if (eventIndex < 0 || eventIndex >= grids.Count) return;
        m_TargetGridInfo = grids[eventIndex];
        var tile = m_TargetGridInfo;
        if (tile is null) return;
        // The boy leaves the trigger point he was walking to unworked: it is free again for when he comes back.
        if (!m_MoveToPlayerEvent && m_Holder is PlayerBehaviour && m_GridInfo is { } left) left.ReleaseTriggerIndex(m_TriggerIndex);
        // Both spots are worked out whoever the holder is; only the one matching the holder
        // becomes its destination below.
        switch (type)
        {
            case AIStateTypeEnum.PlayerFishing:
                m_TargetPos = tile.GetFishingPlayerPositionInfo();
                m_GirlTargetPos = tile.GetGrilPositionInfo();
                break;
            case AIStateTypeEnum.PlayerMining:
                m_TargetPos = tile.GetMiningPositionInfo();
                m_GirlTargetPos = tile.m_PlayerMineGroup?.GirlTarget is { } girlTarget ? girlTarget.Position : Vector3.Zero;
                break;
            case AIStateTypeEnum.PlayerFelling:
                if (tile.m_FellingTreeController != null) m_TargetPos = tile.GetFellingPositionInfo();
                m_GirlTargetPos = tile.GetGirlFellingPositionInfo();
                break;
            case AIStateTypeEnum.PlayerCollect:
                m_TargetPos = tile.GetCollectPlayerPositionInfo();
                // The girl stands off the boy's spot, 2 along negative X and 2 along the forward
                // axis.
                m_GirlTargetPos = m_TargetPos + 2f * new Vector3(-1f, 0f, 0f) + 2f * Axes.Forward;
                break;
        }
        if (m_Holder is PlayerBehaviour boy)
        {
            m_Player = boy;
            boy.SetDestination(m_TargetPos);
        }
        else if (m_Holder is GirlBehaviour girl)
        {
            m_Girl = girl;
            girl.SetDestination(m_GirlTargetPos);
        }
        map.SetPlayerEventGrid(m_TargetGridInfo);
        // Set last, once the targets are in place; the early returns above leave the flag as it
        // was. A repeated signal finds it true and does not release the trigger index a second
        // time.
        m_MoveToPlayerEvent = true;
    }
}
