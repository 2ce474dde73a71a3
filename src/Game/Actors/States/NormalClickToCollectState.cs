/*
 * Takes the boy or the girl to the object tapped for them, one class serving both through IsBoy.
 * While walking, OnUpdate reads the target again each time; on arrival it sets m_WaitForCollect
 * and picks an outcome from the object's name. Herbs are settled at once, while the other known
 * kinds broadcast ClickAward and wait until ClickAwardCollectOver brings CollectOver. The partner
 * is steered too, so that the pair comes together again afterwards.
 */
using System.Numerics;
using Engine.Core;

namespace GameFramwork;

/// <summary>The boy or the girl walking to a tapped collectible and picking it up.</summary>
public class NormalClickToCollectState : NormalState
{
    public bool m_WaitForCollect;
    public Vector3 m_TargetPos;
    public SceneObject? m_TargetObj;
    private IRelease? m_Listener;

    private bool IsBoy => m_Holder is PlayerBehaviour;

    public void SetTarget()
    {
        var controller = BattleSceneBehaviour.Instance;
        m_TargetObj = IsBoy ? controller.BoyClickObj : controller.GirlClickObj;
        // Vector3.Zero stands for no target, which covers both a missing object and one that has
        // become inactive.
        m_TargetPos = m_TargetObj != null && m_TargetObj.ActiveInHierarchy ? m_TargetObj.Transform.Position : Vector3.Zero;
    }

    private FightBehaviour? Other => IsBoy ? GirlBehaviour.BattlePlayer : PlayerBehaviour.BattlePlayer;

    private void ShowArrow(bool show)
    {
        var controller = BattleSceneBehaviour.Instance;
        var arrow = IsBoy ? controller.BoyClickArrow : controller.GirlClickArrow;
        // Compared first so that SetActive is called only on a real change.
        if (arrow != null && arrow.ActiveSelf != show) arrow.SetActive(show);
    }

    /// <summary>A pooled effect at a point, back in its pool after 2 s.</summary>
    private static void Effect(string name, Vector3 position)
    {
        ResLoader.Get(name, position, Quaternion.Identity, null, false)?.ReturnThis(2.0f);
    }

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        SetTarget();
        holder.SetDestination(m_TargetPos);
        holder.RestartMove(true);
        holder.PlayAnimation("Run", false);
        m_WaitForCollect = false;
        var other = Other;
        // A partner who is collecting something too is left to finish; otherwise they are sent
        // after this actor.
        if (other != null && other.CurAIState is not NormalClickToCollectState) other.SwitchToState(AIStateTypeEnum.MoveToAnother);
        ShowArrow(true);
        m_Listener = EventManager.ClickAwardCollectOver.Subscribe(CollectOver);
    }

    public override AIState? OnUpdate()
    {
        if (m_WaitForCollect)
        {
            // The object sinks by 0.5 units per second of unscaled time while the award is
            // pending. SetTarget is skipped here, so a new tap can't swap the object.
            if (m_TargetObj != null) m_TargetObj.Transform.Position -= new Vector3(0f, 0.5f * m_Holder.World.Clock.UnscaledDeltaTime, 0f);
            return this;
        }
        SetTarget();
        // The target went away during the walk, so the actor returns to normal movement.
        if (m_TargetPos == Vector3.Zero) return m_Holder.GetAIState(AIStateTypeEnum.NormalMove) ?? this;
        m_Holder.SetDestination(m_TargetPos);
        m_Holder.RotateTo(m_TargetPos, DefaultTurnSpeed);
        if (m_Holder.DistanceTo(m_TargetPos) >= 1.8f) return this;
        // Set before the outcome is chosen, so the arrival steps below run once per visit.
        m_WaitForCollect = true;
        m_Holder.StopMove();
        ShowArrow(false);
        string name = m_TargetObj?.Name ?? "";
        // Name tests are case-sensitive and herb is tried first, so a name holding both "herb" and
        // "mushroom" heals and broadcasts nothing.
        if (name.Contains("herb", StringComparison.Ordinal))
        {
            if (Map.Instance.CurMapInfo?.MapType == MapTypeEnum.Grass) Effect("effects_mushroom_01", m_TargetPos);
            m_TargetObj?.SetActive(false);
            m_Holder.PlayAnimation("AttackReady", false);
            m_Holder.m_HPAttribute?.CurePercent(0.1f);
            Effect("skill_cure_02", m_Holder.Transform.Position);
            var other = Other;
            // If the partner is still collecting, this actor goes to them; if not, both go back to
            // normal movement together.
            if (other != null && other.CurAIState is NormalClickToCollectState)
                return m_Holder.GetAIState(AIStateTypeEnum.MoveToAnother) ?? this;
            other?.SwitchToState(AIStateTypeEnum.NormalMove);
            return m_Holder.GetAIState(AIStateTypeEnum.NormalMove) ?? this;
        }
        if (name.Contains("mushroom", StringComparison.Ordinal) || name.Contains("carrion", StringComparison.Ordinal) ||
            name.Contains("deadwood", StringComparison.Ordinal) || name.Contains("bole", StringComparison.Ordinal))
        {
            if (m_TargetObj != null) EventManager.ClickAward.BroadCastEvent(m_TargetObj, IsBoy);
            Effect("effects_mushroom_01", m_TargetPos);
            m_Holder.PlayAnimation("Collect02", false);
            return this;
        }
        // Nothing the scripts would answer for: waiting would never end, so the actor closes up again.
        return m_Holder.GetAIState(AIStateTypeEnum.MoveToAnother) ?? this;
    }

    public void CollectOver(bool isBoy)
    {
        // Both actors may be in this state and hear the same event, so each reacts only to its own
        // flag.
        if (isBoy == IsBoy) m_Holder.SwitchToState(AIStateTypeEnum.MoveToAnother);
    }

    /// <summary>
    /// Also hides the arrow when the walk is broken off before arrival, where OnUpdate hasn't done
    /// so.
    /// </summary>
    public override void OnExit()
    {
        m_Listener?.Release();
        m_Listener = null;
        ShowArrow(false);
    }
}
