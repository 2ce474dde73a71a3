/*
 * Takes one creature from the pool through battle and back. Init binds it to a row and a camp,
 * builds its skill, buff and attribute managers and fills the state registry; EnterBattle and
 * ExitBattle then move it between battle and out-of-battle states, while C_FixedUpdate steps the
 * managers. State changes go through m_AIAttribute, which holds the current state. DestroyHandler
 * sets the managers and attributes to null, so the methods here test for null and do nothing, or
 * give a neutral answer, on an actor that is not set up. Subclasses extend the virtual steps and
 * mostly call the base first.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;

namespace GameFramwork;

/// <summary>
/// Every creature on the map: a pooled object with a navigation agent, an animator, its row, its attributes and a
/// registry of states keyed by <see cref="AIStateTypeEnum"/>. The scene controller steps it once a frame.
/// </summary>
public partial class FightBehaviour : Returnable, ITriggerHandler
{
    /// <summary>
    /// The one active pet, claimed in SetBattlePet and given up when that same object is destroyed.
    /// </summary>
    public static FightBehaviour? BattlePet;

    public Transform? SelfCenterAnchorTransform;
    public Transform? LeftHandTranform;
    public Transform? RightHandTranform;
    public BattleBuffMgr? BuffMgr;
    public BattleSkillMgr? m_BattleSkillMgr;
    public BattleAttributeMgr? m_BattleAttributeMgr;
    public Collider? Collider;
    public Animator? m_Animator;
    public HPAttribute? m_HPAttribute;
    public AIAttribute? m_AIAttribute;
    public NormalAttribute? m_NormalAttribute;
    public NavigationAgent? m_MeshAgent;
    public bool m_IsRun;
    /// <summary>
    /// Filled by the two Registe methods during Init and emptied by DropStates. Registering a type
    /// again replaces the earlier state, which lets a subclass override a single entry after
    /// calling the base.
    /// </summary>
    public readonly Dictionary<AIStateTypeEnum, AIState> m_AIStateDic = new();
    public float MinAttackDis;
    public Transform? SkillProp;
    /// <summary>
    /// Steps since the last dog sound; -1 keeps the sound off, and SetBattlePet starts the count at
    /// 0.
    /// </summary>
    public int m_PlayDogSoundCount = -1;
    public NavigationObstacle? m_MeshObstacle;
    /// <summary>
    /// The clip waiting for the end of the frame, or null when none waits; FlushAnimation takes it
    /// and clears it.
    /// </summary>
    public string? m_NextAnimationName;
    public bool m_CrossFade;

    /// <summary>The projectile this actor fired last.</summary>
    public Ammoable? m_CurAmmo;

    /// <summary>
    /// Subscription handles owned by this actor; each must be released or the event keeps calling a
    /// pooled object.
    /// </summary>
    private readonly List<IRelease> m_BattleListeners = new();

    public Fightable? Fightable { get; private set; }

    /// <summary>Another row without a new set-up (the campsite's profile row), or none when going back to the pool.</summary>
    protected void SetFightable(Fightable? row) => Fightable = row;

    public FightBehaviour? Target { get; private set; }

    public bool IsPet { get; private set; }

    internal static void ResetStatics() => BattlePet = null;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_MeshAgent = GetComponent<NavigationAgent>();
        m_MeshObstacle = GetComponent<NavigationObstacle>();
        m_Animator = GetComponentInChildren<Animator>(includeInactive: true);
        // Distances are measured from this anchor, so an actor without one of its own uses its
        // root.
        if (SelfCenterAnchorTransform == null) SelfCenterAnchorTransform = Transform;
    }

    protected override void OnDestroyed()
    {
        RemoveBattleListener();
        // Compared by reference, so destroying a pet that was refused the slot leaves the
        // registered one in place.
        if (ReferenceEquals(BattlePet, this)) BattlePet = null;
    }

    // ---- lifecycle ----------------------------------------------------------------------------------------

    public virtual void Init(Fightable fightable, BattleCamp battleCamp)
    {
        // IsPet must already be set here, so SetBattlePet has to run before Init. The agent is off
        // while the pet is placed by hand, a quarter tile behind the start tile's centre plus a
        // fixed offset, and comes back on near the end of Init.
        if (IsPet)
        {
            Transform.LocalScale = new Vector3(0.8f);
            SetNavMeshAgent(false);
            var start = Map.Instance.GetStartGridInfo();
            if (start is not null)
                Transform.Position = start.CenterPosition - Transform.Forward * (Map.TileLength / 4f) + Setting.PetOffsetFromThePlayer;
        }
        // A row scale of 0 means "keep the present size". A pet whose row says 0 stays at 0.8,
        // while one whose row says 1.2 ends at 1.2, since this runs after the pet's own scaling.
        if (fightable.Scale != 0f) Transform.LocalScale = new Vector3(fightable.Scale);
        AddBattleListener();
        Fightable = fightable;
        fightable.BattleInit(battleCamp);
        if (m_MeshAgent != null) m_MeshAgent.Radius = fightable.Radius;
        // A defender is turned to face the boy if he exists. Only the other camp is added to a
        // battle list here.
        if (battleCamp == BattleCamp.Defender)
        {
            var boy = PlayerBehaviour.BattlePlayer;
            if (boy != null) FaceTowards(boy.Transform.Position);
        }
        else
        {
            BattleSceneBehaviour.Attackers.Add(this);
        }
        m_BattleSkillMgr = new BattleSkillMgr(this);
        // A pooled fighter keeps its attributes: buffs of its last use must take their modifiers with them.
        BuffMgr?.RemoveAllBuff();
        BuffMgr = new BattleBuffMgr(this);
        // The attribute manager outlives a repeated Init and is built again only after
        // DestroyHandler has cleared it. The shortcut fields must be set together with it, as they
        // point into the same manager.
        if (m_BattleAttributeMgr is null)
        {
            m_BattleAttributeMgr = new BattleAttributeMgr(this);
            m_HPAttribute = m_BattleAttributeMgr.HP;
            m_AIAttribute = m_BattleAttributeMgr.AI;
            m_NormalAttribute = m_BattleAttributeMgr.Normal;
        }
        else
        {
            m_AIAttribute?.Reset();
        }
        // Only defenders get their life reset, so a party member that is initialised again keeps
        // the life its manager holds.
        if (battleCamp == BattleCamp.Defender) m_HPAttribute?.ResetLife();
        // The old states must be disposed before new ones take their keys; otherwise a replaced
        // state that listens to events would stay subscribed with nothing left to release it.
        DropStates();
        RegisteNormalAIState();
        RegisteBattleAIState();
        SetNavMeshAgent(true);
        SetAgentUpdateRotation(false);
        // Set directly rather than through SetTarget, so no override of that method runs during
        // set-up.
        Target = null;
        if (Collider != null) Collider.Enabled = true;
    }

    public virtual void EnterBattle()
    {
        // Buffs go first and the skills are installed before the switch to Idle, so the first
        // battle state starts with a clean buff list and its skills in place.
        RemoveAllBattleBuff();
        InitSkills();
        SwitchToState(AIStateTypeEnum.Idle);
        m_HPAttribute?.SetHPVisiable(true);
    }

    public virtual void ExitBattle()
    {
        m_HPAttribute?.ResetEnergy();
        m_HPAttribute?.SetHPVisiable(false);
        // The switch comes before the buffs are removed, so the battle state being left still
        // finds them while it ends.
        SwitchToState(AIStateTypeEnum.NormalIdle);
        RemoveAllBattleBuff();
    }

    /// <summary>
    /// Marks the death but takes nothing apart: the managers stay until DestroyHandler runs. The
    /// collider switched off here is switched on again by the next Init.
    /// </summary>
    public virtual void DieHandler()
    {
        SwitchToState(AIStateTypeEnum.Death);
        m_HPAttribute?.SetHPVisiable(false);
        var controller = BattleSceneBehaviour.Instance;
        if (controller != null) controller.LastDeadMonsterPos = Transform.Position;
        EventManager.SendMissionEventNotIL.BroadCastEvent(TargetTypeItem.KillMonsterNumber_Type, 0, 1);
        if (Collider != null) Collider.Enabled = false;
    }

    public virtual void DestroyHandler()
    {
        // The attribute manager is told first, and the buffs are removed before the attribute
        // fields are cleared, so that their modifiers can still be taken off.
        m_BattleAttributeMgr?.OnDestroy();
        BattleSceneBehaviour.RemoveBehaviour(this);
        SetNavMeshAgent(false);
        RemoveBattleListener();
        m_BattleSkillMgr = null;
        RemoveAllBattleBuff();
        BuffMgr = null;
        m_BattleAttributeMgr = null;
        m_HPAttribute = null;
        m_AIAttribute = null;
        m_NormalAttribute = null;
    }

    /// <summary>Out of every list and back to the pool, dead or alive.</summary>
    public void ForceReturn()
    {
        // IsDie reads false once DestroyHandler has cleared m_HPAttribute, so an actor already
        // taken apart passes through it again; the manager calls are then skipped by their null
        // checks.
        if (!IsDie) DestroyHandler();
        if (m_Return) return;
        // Set before the return itself, so a second ForceReturn stops at the check above and the
        // object does not enter the pool twice.
        m_Return = true;
        OnReturnThis();
    }

    public override void OnReset()
    {
        base.OnReset();
        SetNavMeshAgent(false);
    }

    public override void OnReturnThis()
    {
        base.OnReturnThis();
        SetNavMeshAgent(false);
        DropStates();
    }

    /// <summary>Forgets the registered states; those that listen to events stop.</summary>
    private void DropStates()
    {
        foreach (var state in m_AIStateDic.Values)
            if (state is IDisposable disposable) disposable.Dispose();
        // Cleared after the loop, since removing entries while walking the dictionary's values is
        // unsafe; the disposed states can then no longer be found.
        m_AIStateDic.Clear();
    }

    public void SetBattlePet()
    {
        // A second pet is refused and keeps IsPet as it was, so a later Init would treat it as an
        // ordinary monster.
        if (BattlePet != null)
        {
            LogMgr.Log("实例化了多个战斗宠物");
            return;
        }
        BattlePet = this;
        IsPet = true;
        m_PlayDogSoundCount = 0;
        ClearAllSkillAndBuff();
    }

    public void SetBattlePetBeAvoid(bool active)
    {
        if (!IsPet || m_MeshObstacle == null) return;
        // The obstacle goes off before the agent comes on, and the agent goes off before the
        // obstacle comes on. The two are thus never active together, and the pet does not have to
        // find a path around itself.
        m_MeshObstacle.Enabled = false;
        if (!active) SetNavMeshAgent(true);
        else
        {
            SetNavMeshAgent(false);
            m_MeshObstacle.Enabled = true;
        }
    }

    public void SetVisible(bool state)
    {
        SetNavMeshAgent(state);
        SceneObject.SetActive(state);
    }

    // ---- per step -----------------------------------------------------------------------------------------

    public virtual void C_FixedUpdate()
    {
        // Counts only from 0 up. The 600th step plays the sound and starts over at 0, so the count
        // never passes 600.
        if (m_PlayDogSoundCount >= 0)
        {
            m_PlayDogSoundCount++;
            if (m_PlayDogSoundCount % 600 == 0)
            {
                m_PlayDogSoundCount = 0;
                BGMManager.Instance.PlaySound("dogsound");
            }
        }
        m_BattleSkillMgr?.Update();
        BuffMgr?.Update();
        m_BattleAttributeMgr?.Update();
    }

    protected override void OnLateFrame() => FlushAnimation();

    // ---- states -------------------------------------------------------------------------------------------

    public virtual void RegisteNormalAIState()
    {
        // Only the pet gets a NormalMove state here; a plain monster asked for one ends in the
        // error of GetAIStateFromDic.
        if (IsPet)
        {
            m_AIStateDic[AIStateTypeEnum.NormalIdle] = new PetNormalIdleState();
            m_AIStateDic[AIStateTypeEnum.NormalMove] = new PetMoveToPlayerState();
        }
        else
        {
            m_AIStateDic[AIStateTypeEnum.NormalIdle] = new MonsterNormalIdleState();
        }
    }

    public virtual void RegisteBattleAIState()
    {
        m_AIStateDic[AIStateTypeEnum.HitBack] = new HitBackState();
        m_AIStateDic[AIStateTypeEnum.HitFly] = new HitFlyState();
        m_AIStateDic[AIStateTypeEnum.Idle] = new IdleState();
        m_AIStateDic[AIStateTypeEnum.Parry] = new ParryState();
        m_AIStateDic[AIStateTypeEnum.BeHit] = new BeHitState();
        m_AIStateDic[AIStateTypeEnum.Death] = new DeathState();
        m_AIStateDic[AIStateTypeEnum.Atk] = new AtkState();
        m_AIStateDic[AIStateTypeEnum.ReleaseSkill] = new ReleaseSkillState();
        m_AIStateDic[AIStateTypeEnum.Dizziness] = new DizzinessState();
        m_AIStateDic[AIStateTypeEnum.Move] = new MoveState();
        m_AIStateDic[AIStateTypeEnum.AttackReady] = new AttackReadyState();
    }

    public AIState? CurAIState => m_AIAttribute?.CurAIState;

    /// <summary>
    /// False when the actor has no AI attribute, that is before its first Init or after
    /// DestroyHandler.
    /// </summary>
    public bool SwitchToState(AIStateTypeEnum type) => m_AIAttribute is not null && m_AIAttribute.SwitchToState(type);

    public bool SwitchToState(AIState? state) => m_AIAttribute is not null && m_AIAttribute.SwitchToState(state);

    public AIState? GetAIState(AIStateTypeEnum type) => m_AIAttribute?.GetState(type);

    /// <summary>
    /// A missing state is logged with the actor's class and the wanted type, and the caller gets
    /// null instead of an exception.
    /// </summary>
    public AIState? GetAIStateFromDic(AIStateTypeEnum type)
    {
        if (m_AIStateDic.TryGetValue(type, out var state)) return state;
        LogMgr.LogError(string.Format("{0} 没有实现 {1}", GetType().Name, type));
        return null;
    }

    // ---- queries ------------------------------------------------------------------------------------------

    public bool IsAttacker => Fightable is not null && Fightable.BattleCamp == BattleCamp.Attacker;

    /// <summary>
    /// False also means "no life attribute yet or any more", so it does not prove that the actor is
    /// ready to fight.
    /// </summary>
    public bool IsDie => m_HPAttribute is not null && m_HPAttribute.IsDie;

    /// <summary>
    /// Tells whether the agent is free to move, not whether it has any speed at this moment.
    /// </summary>
    public bool IsMove => m_MeshAgent != null && m_MeshAgent.Enabled && !m_MeshAgent.IsStopped;

    /// <summary>
    /// A pet never counts as a valid target. The boy also gives up a target that is being knocked
    /// back, but only while more than one defender is left; against the last one he keeps it.
    /// </summary>
    public bool TargetIsNullOrDie =>
        Target == null || Target.IsDie || Target.IsPet ||
        (this is PlayerBehaviour && Target.CurAIState is HitBackState && BattleSceneBehaviour.Defenders.Count > 1);

    /// <summary>
    /// The result tells whether the target changed, so an override can react to real changes only;
    /// null clears it.
    /// </summary>
    public virtual bool SetTarget(FightBehaviour? target)
    {
        if (ReferenceEquals(Target, target)) return false;
        Target = target;
        return true;
    }

    private Vector3 Center => (SelfCenterAnchorTransform ?? Transform).Position;

    private float OwnRadius => Fightable?.Radius ?? 0f;

    /// <summary>
    /// The gap between the two edges on the ground plane. Centres 5 apart with radii 0.5 and 1 give
    /// 3.5, and overlapping actors give a negative number.
    /// </summary>
    public float DistanceTo(FightBehaviour other) => Flat(Center - other.Center).Length() - OwnRadius - other.OwnRadius;

    public float DistanceTo(Vector3 position) => Flat(Center - position).Length() - OwnRadius;

    /// <summary>
    /// Without a target the distance is the largest float, so a range check fails without a null
    /// test.
    /// </summary>
    public float DistanceToTarget() => Target == null ? float.MaxValue : DistanceTo(Target);

    public bool TargetInRange()
    {
        // A target in MoveBackState is out of reach however near it is, and a row with no positive
        // range never reaches anything. Otherwise the edge gap counts: a range of 2 reaches a
        // target 1.5 away.
        if (Target?.CurAIState is MoveBackState || Fightable is null || Fightable.Range <= 0f) return false;
        return DistanceToTarget() <= Fightable.Range;
    }

    public bool CanAtk() => m_BattleAttributeMgr?.Weapon.CanAtk() ?? false;

    public virtual bool CanBeFind(bool ignoreBattleRange) => !IsDie && !IsPet;

    public virtual Props? GetUsePros() => null;

    public virtual bool CanPropsLoseControl() => false;

    public virtual Transform GetWeaponTransfrom() => Transform;

    public T? GetAttribute<T>() where T : class => m_BattleAttributeMgr?.GetAttribute<T>();

    // ---- buffs --------------------------------------------------------------------------------------------

    public bool HasBuff<T>() where T : BattleBuff => BuffMgr is not null && BuffMgr.HasBuff<T>();

    public T? GetBuff<T>() where T : BattleBuff => BuffMgr?.GetBuff<T>();

    /// <summary>Holds a buff made elsewhere as it is, without a row's start (markers such as a stun or a shield).</summary>
    public void AddBattleBuff(BattleBuff buff, FightBehaviour? releaser = null) => BuffMgr?.Hold(buff, releaser ?? this);

    /// <summary>The buff manager's new buff from <paramref name="data"/>, with this fighter as releaser when none is given.</summary>
    public BattleBuff? AddBattleBuff(Buff? data, int basevalue, FightBehaviour? releaser, int level) =>
        BuffMgr?.AddBattleBuff(data, releaser ?? this, level, basevalue);

    /// <summary>A private copy of the buff row, with this fighter as releaser when none is given.</summary>
    public BattleBuff? AddBattleBuff(int buffSid, int baseValue, FightBehaviour? releaser, int level)
    {
        // A sid of 0 stands for "no buff" and returns before the table is asked, so it causes no
        // missing-row report.
        if (buffSid == 0 || BuffMgr is null) return null;
        // A missing row is reported by the table.
        var data = SampleHelper.GetInstance<Buff>(buffSid);
        return data is null ? null : AddBattleBuff(data, baseValue, releaser, level);
    }

    /// <summary>Queued: the buff goes at the start of this fighter's next step.</summary>
    public bool RemoveBattleBuff(BattleBuff buff) => BuffMgr is not null && BuffMgr.RemoveBattleBuff(buff);

    public void RemoveBattleBuff<T>() where T : BattleBuff => BuffMgr?.RemoveBattleBuff<T>();

    public void RemoveAllBattleBuff() => BuffMgr?.RemoveAllBuff();

    public void ClearAllSkillAndBuff()
    {
        m_BattleSkillMgr?.ClearAllSkill();
        RemoveAllBattleBuff();
    }

    // ---- skills -------------------------------------------------------------------------------------------

    /// <summary>The weapon's two skills, installed anew at every entry into battle; the pet has none.</summary>
    public void InitSkills()
    {
        if (IsPet) return;
        // DestroyHandler leaves the manager null, so it may have to be built again. Clearing it
        // next keeps the skills from piling up over several battles.
        m_BattleSkillMgr ??= new BattleSkillMgr(this);
        m_BattleSkillMgr.ClearAllSkill();
        var weapon = Fightable?.Weapon;
        m_BattleSkillMgr.AddBattleSkill(weapon?.Skill);
        m_BattleSkillMgr.AddBattleSkill(weapon?.StuntSkill);
    }

    /// <summary>None while silenced, else the best ready skill.</summary>
    public BattleSkill? GetReadyBattleSkill() => HasBuff<SilentBuff>() ? null : m_BattleSkillMgr?.GetReadyBattleSkill();

    public void RemoveBattleSkill(BattleSkill skill) => m_BattleSkillMgr?.RemoveBattleSkill(skill);

    // ---- listeners ----------------------------------------------------------------------------------------

    /// <summary>Hears battle time-scale changes; one subscription however often the actor is initialised.</summary>
    public virtual void AddBattleListener()
    {
        RemoveBattleListener();
        m_BattleListeners.Add(EventManager.OnBattleTimeScaleChange.Subscribe(OnBattleTimeScaleChange));
    }

    public virtual void RemoveBattleListener()
    {
        foreach (var handle in m_BattleListeners) handle.Release();
        // Emptied after the release, so another call does nothing; set-up, DestroyHandler and
        // OnDestroyed may all call this.
        m_BattleListeners.Clear();
    }

    private void OnBattleTimeScaleChange()
    {
        if (m_Animator != null) m_Animator.Speed = BattleSceneBehaviour.TimeScale;
        // Only a moving agent gets its speed again. StopMove sets the speed to 0, and ApplySpeeds
        // would undo that for an actor standing still.
        if (m_MeshAgent != null && m_MeshAgent.Enabled && IsMove) ApplySpeeds(m_IsRun);
    }

    public void SetAmmo(Ammoable? ammo) => m_CurAmmo = ammo;

    /// <summary>A monster touched by the boy's weapon or the girl's projectile tells where it was hurt.</summary>
    public void OnTriggerEntered(Collider other)
    {
        // The pet and the boy never report a hurt position.
        if (IsPet || this is PlayerBehaviour || other == null) return;
        string name = other.SceneObject.Name;
        var point = other.Bounds.NearestPoint(Transform.Position);
        var boy = PlayerBehaviour.BattlePlayer;
        // The touching object is recognised by its name alone, so renaming a weapon or projectile
        // object breaks the match. The flag is true for the boy's weapon and false for the girl's
        // projectile.
        if (boy != null && name == boy.GetWeaponName()) EventManager.OnHurtPos.BroadCastEvent(point, true);
        var girl = GirlBehaviour.BattlePlayer;
        if (girl != null && name == girl.GetAmmoName()) EventManager.OnHurtPos.BroadCastEvent(point, false);
    }

    /// <summary>
    /// Drops the height, so actors on different levels of ground are measured as if they stood on
    /// one plane.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
