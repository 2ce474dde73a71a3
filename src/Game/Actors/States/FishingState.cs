/*
 * Plays fishing in three stages held in m_CurState: Start waits out the cast, Fishing moves the
 * fish and widens the catch window, and Over waits out the last animation, pays the award and goes
 * idle. It keeps EventState's entry, exit and speed handling but replaces its update, so the
 * loop-based award and end checks don't run here. base.OnEnter calls InitMapEventParams, and the
 * object made there is reached through both m_MapEventParams and m_FishMapEventParams.
 */
using System.Numerics;
using Engine.Animation;

namespace GameFramwork;

/// <summary>The boy fishing: the cast, then a fish marker running along a bar while the catch window widens, then the catch.</summary>
public class FishingState : EventState
{
    public float m_FishPos;
    public bool m_FishMoveForward = true;
    public float m_FishInAreaTime;
    /// <summary>
    /// Counts down the clip in Start and Over, but counts up in Fishing, where it times the return
    /// to normal speed.
    /// </summary>
    public float m_CacheAnimationLength;
    public float m_CacheFishingAnimationLength;
    public Vector2 m_Area;
    public float m_FishMoveSpeed = 1.25f;
    public float m_TotalAreaTime = 10f;
    public float m_AreaSpeed;
    public FishMapEventParams? m_FishMapEventParams;
    public StateTypeEnum m_CurState;
    public Animator? m_EventWeaponAnimator;
    public Vector3 m_Dir;

    public override void InitMapEventParams()
    {
        m_FishMapEventParams = new FishMapEventParams
        {
            MapEventType = m_EventType,
            TotalTimes = 1,
            CurTimes = 1,
            AnimationLength = m_TotalAreaTime,
            CurAnimationTime = 0f,
            FishPos = m_FishPos,
            ShowUI = false,
        };
        m_MapEventParams = m_FishMapEventParams;
    }

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        var dir = m_GridInfo?.TriggerInfo.EventTriggerInfo?.GetEventTriggerDir(m_TriggerIndex) ?? Vector3.UnitZ;
        m_Dir = dir + holder.Transform.Position;
        m_AreaSpeed = 1f / m_TotalAreaTime;
        // Replaces the looping animation that base.OnEnter has just started, so it has to come
        // after that call.
        holder.PlayAnimation("Collect051", false);
        BGMManager.Instance.PlaySound(Sound.钓鱼挥杆);
        BGMManager.Instance.PlaySoundLoop("Bubble");
        m_CacheAnimationLength = m_CacheFishingAnimationLength = holder.GetAnimationLengthByName("Collect051");
        m_EventWeaponAnimator = (holder as PlayerBehaviour)?.GetCacheEventWeapon()?.GetComponentInChildren<Animator>();
        ChangeState(StateTypeEnum.Start);
    }

    private void ChangeState(StateTypeEnum state)
    {
        m_CurState = state;
        // The enum's number goes straight to the weapon's animator, so renumbering StateTypeEnum
        // changes what the animator receives.
        m_EventWeaponAnimator?.SetInteger("State", (int)state);
    }

    public override AIState? OnUpdate()
    {
        m_Holder.RotateTo(m_Dir, DefaultTurnSpeed);
        var p = m_FishMapEventParams;
        if (p is null) return this;
        switch (m_CurState)
        {
            case StateTypeEnum.Start:
                m_CacheAnimationLength -= m_AddTimePerFrame;
                if (m_CacheAnimationLength > 0f) break;
                ChangeState(StateTypeEnum.Fishing);
                m_Holder.PlayAnimation(m_AnimationName, false);
                BGMManager.Instance.StopSoundLoop("Bubble");
                BGMManager.Instance.PlaySound(Sound.钓鱼上钩);
                BGMManager.Instance.PlaySoundLoop(Sound.钓鱼拉扯);
                p.ShowUI = true;
                break;
            case StateTypeEnum.Fishing:
                MoveFish(p);
                p.CurAnimationTime += m_AddTimePerFrame;
                m_CacheAnimationLength += m_AddTimePerFrame;
                // A speed-up is dropped each time a Collect051 length has passed; the test for a
                // positive length keeps a zero length from cancelling it on every update.
                if (m_CacheFishingAnimationLength > 0f && m_CacheAnimationLength >= m_CacheFishingAnimationLength)
                {
                    m_CacheAnimationLength -= m_CacheFishingAnimationLength;
                    SetTimeSpeed(m_OriginTimeSpeed);
                }
                float c = m_AreaSpeed * p.CurAnimationTime;
                // The window is centred on 0.5 and c wide: with 10 s in all, 4 s on the clock
                // gives c = 0.4 and a window from 0.3 to 0.7.
                m_Area = new Vector2(0.5f - c / 2f, 0.5f + c / 2f);
                // Time inside the window is counted without the speed-up and must be unbroken,
                // since leaving sets it back to zero.
                if (m_FishPos >= m_Area.X && m_FishPos <= m_Area.Y) m_FishInAreaTime += BattleSceneBehaviour.FixedDeltaTime;
                else m_FishInAreaTime = 0f;
                // At c = 1 the window spans the whole bar, so the catch comes once the clock
                // reaches m_TotalAreaTime at the latest. An earlier catch takes 0.5 s inside, in
                // which a fish moving 1.25 per second covers 0.625 of the bar, so the window must
                // first be about that wide.
                if (c >= 1f || m_FishInAreaTime >= 0.5f)
                {
                    SetTimeSpeed(m_OriginTimeSpeed);
                    ChangeState(StateTypeEnum.Over);
                    m_Holder.PlayAnimation("Collect053", false);
                    BGMManager.Instance.StopSoundLoop(Sound.钓鱼拉扯);
                    BGMManager.Instance.PlaySound(Sound.钓鱼出水);
                    m_CacheAnimationLength = m_Holder.GetAnimationLengthByName("Collect053");
                }
                EventManager.OnMapEventRefresh.BroadCastEvent(p);
                break;
            case StateTypeEnum.Over:
                m_CacheAnimationLength -= m_AddTimePerFrame;
                if (m_CacheAnimationLength > 0f) break;
                if (m_MapEvent is not null) EventManager.OnGetMapEventAward.BroadCastEvent(m_MapEvent, true);
                return m_Holder.GetAIState(AIStateTypeEnum.NormalIdle) ?? this;
        }
        return this;
    }

    private void MoveFish(FishMapEventParams p)
    {
        // The fish ignores the speed-up; only the window's clock and the animations run faster.
        float step = m_FishMoveSpeed * BattleSceneBehaviour.FixedDeltaTime;
        if (m_FishMoveForward)
        {
            m_FishPos += step;
            if (m_FishPos >= 1f) m_FishMoveForward = false;
        }
        else
        {
            m_FishPos -= step;
            if (m_FishPos <= 0f) m_FishMoveForward = true;
        }
        p.FishPos = m_FishPos;
    }

    public override void OnSpeedChange()
    {
        base.OnSpeedChange();
        if (m_EventWeaponAnimator != null) m_EventWeaponAnimator.Speed = m_TimeSpeed;
    }

    public override void OnExit()
    {
        base.OnExit();
        BGMManager.Instance.StopSoundLoop(Sound.钓鱼拉扯);
    }
}
