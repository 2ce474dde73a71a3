using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace GameFramwork;

/// <summary>
/// Base of the boy and the girl: the pooled weapon model in the hand and the animation set it asks for, the
/// campsite mode, the map-event listeners that hide the weapon while an event is worked, and the life the script
/// layer restores.
/// </summary>
public class AttackerBehaviour : FightBehaviour
{
    /// <summary>The material switch the campsite turns off on the body.</summary>
    public const string CampsiteSkinProperty = "Boolean_BFEB66B4";

    public AnimationController?[] m_RuntimeAnimatorControllers = Array.Empty<AnimationController?>();
    public AnimationController? m_CampsiteAnimatorController;
    public int m_AnimatiorIndex = -1;
    public Returnable? m_CacheWeaponObj;
    public Transform? m_WeaponParent;
    public Transform? m_WeaponParent2;
    public bool m_InCampsite;
    public bool m_ShowWeaponInCampsite = true;
    public bool m_IsShowBattleWeapon = true;
    public readonly List<IRelease> m_BattleEventListenner = new();
    public Transform? OrbitAdapter;
    public SkinnedRenderer? Skin;

    private IRelease? m_EquipListener;

    /// <summary>The weapon model's object, when there is one.</summary>
    public SceneObject? BattleWeaponObject => m_CacheWeaponObj != null ? m_CacheWeaponObj.SceneObject : null;

    protected bool IsBoy => this is PlayerBehaviour;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_EquipListener = EventManager.OnEquipWeapon.Subscribe(RefreshWeapon);
        OrbitAdapter ??= Transform.FindDescendant("OrbitAdapter");
    }

    protected override void OnDestroyed()
    {
        m_EquipListener?.Release();
        m_EquipListener = null;
        RemoveMapListener();
        base.OnDestroyed();
    }

    /// <summary>Set up for a level: back at the start tile first, then the row, then the weapon.</summary>
    public override void Init(Fightable fightable, BattleCamp battleCamp)
    {
        ResetPosition();
        base.Init(fightable, battleCamp);
        RefreshWeapon(true);
    }

    /// <summary>A quarter tile before the start tile's centre, plus the character's own offset.</summary>
    public virtual void ResetPosition()
    {
        var start = Map.Instance.GetStartGridInfo();
        if (start is null) return;
        var position = start.CenterPosition - Transform.Forward * (Map.TileLength / 4f) + GetOffset();
        // A warp moves an enabled agent without taking it out of the crowd (which would change who gives way).
        if (m_MeshAgent != null && m_MeshAgent.Enabled) m_MeshAgent.Warp(position);
        Transform.Position = position;
    }

    public virtual System.Numerics.Vector3 GetOffset() => System.Numerics.Vector3.Zero;

    public override void EnterBattle()
    {
        base.EnterBattle();
        if (m_CacheWeaponObj != null) m_CacheWeaponObj.SceneObject.SetActive(true);
    }

    /// <summary>The weapon of the boy (true) or of the girl (false) changed; only that character answers.</summary>
    public virtual void RefreshWeapon(bool isBoy)
    {
        if (IsBoy != isBoy || Fightable is null) return;
        if (m_CacheWeaponObj != null) ResLoader.Return(m_CacheWeaponObj);
        m_CacheWeaponObj = null;
        var weapon = Fightable.Weapon;
        if (weapon is null) return;
        var parent = GetWeaponParent(weapon.AnimatorIndex) ?? Transform;
        m_CacheWeaponObj = AttackerWeapon.Refresh(this, null, parent, !IsBoy);
        if (m_CacheWeaponObj == null) return;
        if (m_InCampsite)
        {
            m_CacheWeaponObj.SceneObject.SetActive(m_ShowWeaponInCampsite);
            if (!IsBoy && m_Animator != null && m_CampsiteAnimatorController != null &&
                ReferenceEquals(m_Animator.Controller, m_CampsiteAnimatorController) &&
                m_Animator.CurrentStateName is "Camp14" or "Camp14_1")
                m_Animator.Play(weapon.AnimatorIndex != 0 ? "Camp14_1" : "Camp14");
            return;
        }
        if (weapon.AnimatorIndex != m_AnimatiorIndex)
        {
            m_AnimatiorIndex = weapon.AnimatorIndex;
            if (m_AnimatiorIndex >= 0 && m_AnimatiorIndex < m_RuntimeAnimatorControllers.Length && m_Animator != null &&
                m_RuntimeAnimatorControllers[m_AnimatiorIndex] is { } controller)
            {
                var state = m_Animator.CurrentStateName;
                bool inCampsite = m_CampsiteAnimatorController != null && ReferenceEquals(m_Animator.Controller, m_CampsiteAnimatorController);
                if (!inCampsite) m_Animator.SetController(controller);
                if (!string.IsNullOrEmpty(state)) m_Animator.Play(state);
            }
        }
    }

    public virtual Transform? GetWeaponParent(int animationIndex) => m_WeaponParent;

    /// <summary>The pooled model of the equipment's stage, for this character's side (the girl has models of her own).</summary>
    public Returnable? GetWeaponModel(Equipment equipment) => AttackerWeapon.GetWeaponModel(equipment, !IsBoy);

    /// <summary>The campsite scene: the profile's row, the campsite animations and the body without its map look.</summary>
    public void SetCampsiteBehaviour()
    {
        m_InCampsite = true;
        Fightable? row = IsBoy ? Player.PlayerData : Player.GirlData;
        if (row is not null) SetFightable(row);
        RefreshWeapon(IsBoy);
        if (m_Animator != null && m_CampsiteAnimatorController != null) m_Animator.SetController(m_CampsiteAnimatorController);
        Skin?.Material.SetInt(CampsiteSkinProperty, 0);
    }

    public void SetShowWeaponInCampsite(bool show)
    {
        if (show) RefreshWeapon(IsBoy);
        if (m_CacheWeaponObj == null || !m_InCampsite || m_ShowWeaponInCampsite == show) return;
        m_ShowWeaponInCampsite = show;
        if (Fightable?.Weapon is not { } weapon)
        {
            m_CacheWeaponObj = null;
            return;
        }
        AttackerWeapon.Mount(m_CacheWeaponObj, GetWeaponParent(weapon.AnimatorIndex) ?? Transform);
        m_CacheWeaponObj.SceneObject.SetActive(show);
    }

    public void SetShowBattleWeapon(bool value)
    {
        if (m_IsShowBattleWeapon == value) return;
        m_IsShowBattleWeapon = value;
        if (m_CacheWeaponObj != null) m_CacheWeaponObj.SceneObject.SetActive(value);
    }

    public virtual void ForceSetShowBattleWeapon(bool value)
    {
        if (m_CacheWeaponObj != null) m_CacheWeaponObj.SceneObject.SetActive(value);
    }

    /// <summary>Full life again; the script layer calls it between levels.</summary>
    public void ResetLife() => m_HPAttribute?.ResetLife();

    public virtual void RefreshSkin()
    {
    }

    public int GetAniIndex() => AttackerWeapon.GetAniIndex(Fightable);

    public void AddMapListener()
    {
        m_BattleEventListenner.Add(EventManager.OnMapEventStart.Subscribe(OnMapEventStart));
        m_BattleEventListenner.Add(EventManager.OnMapPlayerEventStart.Subscribe(OnMapEventStart));
        m_BattleEventListenner.Add(EventManager.OnDequeueMapEvent.Subscribe(OnMapEventOver));
        m_BattleEventListenner.Add(EventManager.OnMapPlayerEventOver.Subscribe(OnMapEventOverNew));
    }

    public void RemoveMapListener()
    {
        foreach (var handle in m_BattleEventListenner) handle.Release();
        m_BattleEventListenner.Clear();
    }

    public virtual void OnMapEventStart(MapEventTypeEnum type, bool isPlayer) => ForceSetShowBattleWeapon(false);

    public virtual void OnMapEventOver(MapEventTypeEnum type) => ForceSetShowBattleWeapon(m_IsShowBattleWeapon);

    public virtual void OnMapEventOverNew(MapEventTypeEnum type, bool isPlayer) => OnMapEventOver(type);

    /// <summary>
    /// Shows an equipment on the character: its model stage goes into the equipment's own slot. A null equipment
    /// empties <paramref name="type"/>. Without clothing, a model row or models, nothing changes.
    /// </summary>
    public void SetEquipModel(Equipment? equipment, EquipmentTypeEnum type)
    {
        var clothing = GetComponent<RoleClothing>();
        if (clothing is null) return;
        if (equipment is null)
        {
            clothing.SetEquipByType(type, null);
            return;
        }
        var row = SampleHelper.Get<EquipmentModel>(equipment.EquipModel);
        var models = row?.GetModel(equipment, this is GirlBehaviour);
        if (models is null) return;
        clothing.SetEquipByType(equipment.Type, models);
    }

    public override void OnReturnThis()
    {
        SetFightable(null);
        m_AnimatiorIndex = -1;
        m_InCampsite = false;
        base.OnReturnThis();
        RemoveMapListener();
    }
}
