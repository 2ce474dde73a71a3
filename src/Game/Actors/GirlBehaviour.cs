/*
 * Adds the girl's weapon hold, follow offset and states to the common attacker. SetBattlePlayer
 * claims the static slot through which FightBehaviour learns her projectile's name, while
 * GetOffset reads the boy's slot and so depends on him. The base Init calls her two Registe
 * overrides, after which her weapon is refreshed.
 */
using System.Numerics;
using Engine.Core;

namespace GameFramwork;

/// <summary>The girl: follows the boy, works the same events from her own points and walks to the loot.</summary>
public class GirlBehaviour : AttackerBehaviour
{
    public static GirlBehaviour? BattlePlayer;

    public Vector3 OffsetFromThePlayer = new(0.5f, 0f, -0.5f);
    public Transform? SubWeapon;

    internal new static void ResetStatics() => BattlePlayer = null;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(BattlePlayer, this)) BattlePlayer = null;
        base.OnDestroyed();
    }

    public override void Init(Fightable fightable, BattleCamp battleCamp)
    {
        base.Init(fightable, battleCamp);
        RefreshWeapon(false);
    }

    public void SetBattlePlayer()
    {
        // A second girl is refused before she subscribes to map events, so only the registered one
        // reacts to them.
        if (BattlePlayer != null)
        {
            LogMgr.Log("实例化了多个战斗女主角");
            return;
        }
        AddMapListener();
        BattlePlayer = this;
        RefreshWeapon(false);
    }

    /// <summary>Her offset from the boy in his right and forward axes.</summary>
    public override Vector3 GetOffset()
    {
        var boy = PlayerBehaviour.BattlePlayer;
        // Without a boy there is no offset. With the default values she stands half a unit to his
        // right and half a unit behind him, turning as he turns; the Y part is not used.
        if (boy == null) return Vector3.Zero;
        return OffsetFromThePlayer.X * boy.Transform.Right + OffsetFromThePlayer.Z * boy.Transform.Forward;
    }

    public override void DieHandler()
    {
        base.DieHandler();
        // The controller is looked up when the two seconds are over, not at the moment of death.
        TimeEventManager.Instance.DelayAction(2.0f, () => BattleSceneBehaviour.Instance.CheckTwoCharacterState());
    }

    public override Transform GetWeaponTransfrom()
    {
        if (BattleWeaponObject == null) return Transform;
        // A child named "weapon1" is preferred as the weapon's point; without it the weapon's root
        // serves.
        return BattleWeaponObject.Transform.Find("weapon1") ?? BattleWeaponObject.Transform;
    }

    /// <summary>A bow-like set (any but the first) is held in the second hand.</summary>
    public override Transform? GetWeaponParent(int animationIndex) => animationIndex != 0 ? m_WeaponParent2 ?? m_WeaponParent : m_WeaponParent;

    public string GetAmmoName() => m_CurAmmo != null ? m_CurAmmo.SceneObject.Name : "null";

    public override void OnMapEventStart(MapEventTypeEnum type, bool isPlayer)
    {
        // The reverse of the boy's test, so an event start reaches the base handling through only
        // one of the two.
        if (!isPlayer) base.OnMapEventStart(type, isPlayer);
    }

    public override void RegisteNormalAIState()
    {
        m_AIStateDic[AIStateTypeEnum.NormalIdle] = new GirlNormalIdleState();
        m_AIStateDic[AIStateTypeEnum.NormalMove] = new NormalMoveToEventState(0.5f, 1.5f);
        m_AIStateDic[AIStateTypeEnum.Peeling] = new GirlPeelingState();
        m_AIStateDic[AIStateTypeEnum.Felling] = new GirlFellingState();
        m_AIStateDic[AIStateTypeEnum.Mining] = new GirlMiningState();
        m_AIStateDic[AIStateTypeEnum.Fishing] = new GirlFishingState();
        m_AIStateDic[AIStateTypeEnum.Collect] = new GirlCollectState();
        // For her the other one is the boy; his class puts PlayerMoveToGirlState under the same
        // key, so one key serves both.
        m_AIStateDic[AIStateTypeEnum.MoveToAnother] = new GirlMoveToPlayerState();
        m_AIStateDic[AIStateTypeEnum.MoveToClick] = new NormalClickToCollectState();
        m_AIStateDic[AIStateTypeEnum.PlayerCollect] = new PlayerCollectState();
        m_AIStateDic[AIStateTypeEnum.PlayerFelling] = new PlayerFellingState();
        m_AIStateDic[AIStateTypeEnum.PlayerFishing] = new PlayerFishingState();
        m_AIStateDic[AIStateTypeEnum.PlayerMining] = new PlayerMiningState();
    }

    public override void RegisteBattleAIState()
    {
        // The base fills the common battle states first. MoveBack matters to others too:
        // TargetInRange treats a target in that state as out of reach.
        base.RegisteBattleAIState();
        m_AIStateDic[AIStateTypeEnum.MoveBack] = new MoveBackState();
        m_AIStateDic[AIStateTypeEnum.MoveAround] = new MoveAroundState();
    }
}
