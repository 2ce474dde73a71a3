/*
 * Gives the boy his tools, props and battle camera on top of the common attacker. SetBattlePlayer
 * claims the static slot the others use to find him, and SetPlayer sets him up from the profile's
 * row. A map event swaps his battle weapon for a pooled tool, which is handed back when the event
 * ends. In battle, UseProps stores a request in m_UseProps, which the states read through
 * GetUsePros until ResetProps clears it.
 */
using System.Numerics;
using Engine.Core;

namespace GameFramwork;

/// <summary>The boy: leads the party along the strip and holds the tool of the event he works.</summary>
public class PlayerBehaviour : AttackerBehaviour
{
    public static PlayerBehaviour? BattlePlayer;

    /// <summary>
    /// True between EnterBattle and ExitBattle; UseProps ignores requests outside that span.
    /// </summary>
    public bool InBattle;
    public Transform? m_EventParent;
    /// <summary>
    /// The pooled tool of the current event, owned by this actor until ReturnEventWeapon hands it
    /// back.
    /// </summary>
    public Returnable? m_CacheEventWeaponObj;
    public GridInfo? CurGridInfo;
    public bool m_InAutoUsePause;
    public Props? m_UseProps;

    internal new static void ResetStatics() => BattlePlayer = null;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Off from creation, so he can be placed freely; the base Init switches the agent on.
        SetNavMeshAgent(false);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(BattlePlayer, this)) BattlePlayer = null;
        base.OnDestroyed();
    }

    public void SetBattlePlayer()
    {
        if (BattlePlayer != null)
        {
            LogMgr.Log("实例化了多个战斗主角");
            return;
        }
        BattlePlayer = this;
        AddMapListener();
    }

    public void SetPlayer()
    {
        // Without a profile row the set-up is skipped, but the weapon is still refreshed.
        if (Player.PlayerData is { } row) Init(row, BattleCamp.Attacker);
        RefreshWeapon(true);
    }

    public override void RefreshWeapon(bool isBoy)
    {
        // Passes true whatever the caller gave, so he cannot end up with the girl's weapon.
        base.RefreshWeapon(true);
        if (!m_InCampsite && BattleWeaponObject != null) BattleWeaponObject.SetActive(m_IsShowBattleWeapon);
        // The tool is only hidden here; it stays cached and is returned when the event ends or the
        // next one starts.
        if (m_CacheEventWeaponObj != null) m_CacheEventWeaponObj.SceneObject.SetActive(false);
    }

    public override void EnterBattle()
    {
        base.EnterBattle();
        InBattle = true;
        TBOrbitHelper.Instance?.SetInBattle(true);
        TBOrbitHelper.Instance?.ChangeCameraData(MapEventTypeEnum.Battle);
    }

    public override void ExitBattle()
    {
        base.ExitBattle();
        InBattle = false;
        TBOrbitHelper.Instance?.SetInBattle(false);
        TBOrbitHelper.Instance?.ChangeCameraData(MapEventTypeEnum.Normal);
    }

    public override void DieHandler()
    {
        base.DieHandler();
        TimeEventManager.Instance.DelayAction(2.0f, () => BattleSceneBehaviour.Instance.CheckTwoCharacterState());
    }

    public override Transform GetWeaponTransfrom() => BattleWeaponObject != null ? BattleWeaponObject.Transform : Transform;

    /// <summary>
    /// Gives the text "null" rather than a null reference when he holds no weapon, so callers can
    /// compare names directly.
    /// </summary>
    public string GetWeaponName() => BattleWeaponObject != null ? BattleWeaponObject.Name : "null";

    public override void ForceSetShowBattleWeapon(bool value)
    {
        base.ForceSetShowBattleWeapon(value);
        if (m_CacheEventWeaponObj != null) m_CacheEventWeaponObj.SceneObject.SetActive(value);
    }

    /// <summary>An event worked by the boy: the battle weapon goes, the event's tool comes.</summary>
    public override void OnMapEventStart(MapEventTypeEnum type, bool isPlayer)
    {
        if (!isPlayer) return;
        base.OnMapEventStart(type, isPlayer);
        // The old tool must go back first; overwriting the cached reference would leave it in the
        // scene with nobody to return it.
        ReturnEventWeapon();
        string name = type switch
        {
            MapEventTypeEnum.Collect => EventWeapon.Collect,
            MapEventTypeEnum.Fishing => EventWeapon.Fishing,
            MapEventTypeEnum.Felling => EventWeapon.Felling,
            MapEventTypeEnum.Mining => EventWeapon.Mining,
            MapEventTypeEnum.Peeling => EventWeapon.Peeling,
            _ => "",
        };
        // An empty name means the event needs no tool; the base handling has already run by then.
        if (name.Length == 0) return;
        // The fishing tool hangs on the boy's root, the others on m_EventParent, or on the root if
        // that is not set.
        var parent = type == MapEventTypeEnum.Fishing ? Transform : m_EventParent ?? Transform;
        var tool = ResLoader.Get(name, parent);
        if (tool is null) return;
        tool.SceneObject.SetActive(true);
        m_CacheEventWeaponObj = tool;
    }

    public override void OnMapEventOver(MapEventTypeEnum type)
    {
        base.OnMapEventOver(type);
        ReturnEventWeapon();
    }

    /// <summary>
    /// Does not look at isPlayer, so the end of an event worked by the girl puts his tool away as
    /// well.
    /// </summary>
    public override void OnMapEventOverNew(MapEventTypeEnum type, bool isPlayer) => OnMapEventOver(type);

    private void ReturnEventWeapon()
    {
        if (m_CacheEventWeaponObj == null) return;
        m_CacheEventWeaponObj.ReturnThis();
        // Cleared after the return, so a second call cannot hand the same object to the pool
        // twice.
        m_CacheEventWeaponObj = null;
    }

    public override Props? GetUsePros() => m_UseProps;

    /// <summary>A waiting prop that may be used while dizzy keeps the boy's state machine running.</summary>
    public override bool CanPropsLoseControl() => m_UseProps is { LoseControl: true };

    /// <summary>Asks for a prop in battle; the battle states release it from getting ready.</summary>
    public void UseProps(Props props)
    {
        if (!InBattle) return;
        // A new request replaces one still waiting. It is stored before the dizziness check, so a
        // refusal below has to clear it again.
        m_UseProps = props;
        if (HasBuff<DizzinessBuff>())
        {
            if (!props.LoseControl)
            {
                m_UseProps = null;
                FramworkEventManager.ToastWarning.BroadCastEvent("眩晕中无法使用！");
                return;
            }
            // A dizzy boy is moved to AttackReady at once, since the prop may be used despite the
            // stun; otherwise the request waits for his battle states to pick it up.
            SwitchToState(AIStateTypeEnum.AttackReady);
        }
        EquipmentEvents.OnUseProps.BroadCastEvent(m_UseProps);
    }

    /// <summary>The script layer's automatic use: at most one prop every five seconds.</summary>
    public void AutoUseProps(Props props)
    {
        if (m_InAutoUsePause) return;
        // Set before the attempt, so the five-second pause also runs when UseProps turns the prop
        // down.
        m_InAutoUsePause = true;
        UseProps(props);
        TimeEventManager.Instance.DelayAction(5.0f, () => m_InAutoUsePause = false);
    }

    public void ResetProps() => m_UseProps = null;

    public Returnable? GetCacheEventWeapon() => m_CacheEventWeaponObj;

    public float GetIdleYaw() => Transform.EulerAngles.Y;

    public Vector3 GetTargetPosition() => Transform.Position;

    /// <summary>
    /// Only the walk to an event reports real progress. A walk to a clicked spot counts as half way
    /// throughout, and any other state, or none, counts as arrived.
    /// </summary>
    public float GetProgressToEventPos() => CurAIState switch
    {
        null => 1f,
        NormalMoveToEventState move => move.ProgressToEventPos,
        NormalClickToCollectState => 0.5f,
        _ => 1f,
    };

    /// <summary>
    /// Does not call the base, so each out-of-battle state he can be switched to has to be listed
    /// here.
    /// </summary>
    public override void RegisteNormalAIState()
    {
        m_AIStateDic[AIStateTypeEnum.NormalIdle] = new NormalIdleState();
        m_AIStateDic[AIStateTypeEnum.NormalMove] = new NormalMoveToEventState(0.5f, 1.5f);
        m_AIStateDic[AIStateTypeEnum.Peeling] = new PeelingState();
        m_AIStateDic[AIStateTypeEnum.Felling] = new FellingState();
        m_AIStateDic[AIStateTypeEnum.Mining] = new MiningState();
        m_AIStateDic[AIStateTypeEnum.Fishing] = new FishingState();
        m_AIStateDic[AIStateTypeEnum.Collect] = new CollectState();
        m_AIStateDic[AIStateTypeEnum.MoveToClick] = new NormalClickToCollectState();
        m_AIStateDic[AIStateTypeEnum.MoveToAnother] = new PlayerMoveToGirlState();
        m_AIStateDic[AIStateTypeEnum.PlayerCollect] = new PlayerCollectState();
        m_AIStateDic[AIStateTypeEnum.PlayerFelling] = new PlayerFellingState();
        m_AIStateDic[AIStateTypeEnum.PlayerFishing] = new PlayerFishingState();
        m_AIStateDic[AIStateTypeEnum.PlayerMining] = new PlayerMiningState();
    }

    public override void RegisteBattleAIState()
    {
        base.RegisteBattleAIState();
        // Added to the common battle states, which the base call must have registered; the girl's
        // class does not add this one.
        m_AIStateDic[AIStateTypeEnum.ReleaseProps] = new ReleasePropsState();
    }
}
