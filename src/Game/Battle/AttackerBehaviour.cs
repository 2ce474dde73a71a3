using Engine.Core;

namespace GameFramwork;

/// <summary>
/// Base of the boy and the girl: the battle weapon object shown or hidden around map events, the map-event
/// listeners and the life the script layer restores. Weapons, clothing and the campsite mode come with the
/// equipment rules.
/// </summary>
public class AttackerBehaviour : FightBehaviour
{
    /// <summary>The battle weapon object, when the template has one.</summary>
    public SceneObject? m_BattleWeaponObj;

    /// <summary>The orbit camera's anchor on this character.</summary>
    public Transform? OrbitAdapter;

    public bool m_ShowBattleWeapon = true;

    private readonly List<IRelease> m_MapListeners = new();

    /// <summary>Set up for a level: back at the start tile, a quarter tile before its centre (the girl beside the boy).</summary>
    public override void Init(Fightable fightable, BattleCamp battleCamp)
    {
        base.Init(fightable, battleCamp);
        var start = Map.Instance.GetStartGridInfo();
        if (start is null) return;
        var position = start.CenterPosition - Transform.Forward * (Map.TileLength / 4f);
        if (this is GirlBehaviour girl) position += girl.GetOffset();
        if (m_MeshAgent != null && m_MeshAgent.Enabled) m_MeshAgent.Warp(position);
        Transform.Position = position;
    }

    public void SetShowBattleWeapon(bool show)
    {
        m_ShowBattleWeapon = show;
        ForceSetShowBattleWeapon(show);
    }

    public virtual void ForceSetShowBattleWeapon(bool value)
    {
        if (m_BattleWeaponObj != null && m_BattleWeaponObj.ActiveSelf != value) m_BattleWeaponObj.SetActive(value);
    }

    public virtual void RefreshWeapon(bool isBoy)
    {
        if (m_BattleWeaponObj == null) m_BattleWeaponObj = SceneObject.FindDescendant("weapon");
    }

    /// <summary>Full life again; the script layer calls it between levels.</summary>
    public void ResetLife() => m_HPAttribute?.ResetLife();

    public void AddMapListener()
    {
        m_MapListeners.Add(EventManager.OnMapEventStart.Subscribe(OnMapEventStart));
        m_MapListeners.Add(EventManager.OnMapPlayerEventStart.Subscribe(OnMapEventStart));
        m_MapListeners.Add(EventManager.OnDequeueMapEvent.Subscribe(OnMapEventOver));
        m_MapListeners.Add(EventManager.OnMapPlayerEventOver.Subscribe(OnMapEventOverNew));
    }

    public void RemoveMapListener()
    {
        foreach (var handle in m_MapListeners) handle.Release();
        m_MapListeners.Clear();
    }

    protected override void OnDestroyed()
    {
        RemoveMapListener();
        base.OnDestroyed();
    }

    public virtual void OnMapEventStart(MapEventTypeEnum type, bool isPlayer) => ForceSetShowBattleWeapon(false);

    public virtual void OnMapEventOver(MapEventTypeEnum type) => ForceSetShowBattleWeapon(m_ShowBattleWeapon);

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
}
