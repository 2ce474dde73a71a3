/*
 * Turns each frame of a running level into one ordered step: advance the battle clock, step the
 * fight infos and the fighters, apply queued changes, then check for the level's end and handle
 * taps, loot and sinking bodies. RemoveBehaviour and the fight-info calls only queue their
 * changes, which DealWithAddOrRemoveFight applies after the stepping loops. Rosters, clock and
 * flags are static and outlive the scene object until ResetStatics. Init subscribes to the level
 * events, and OnDestroyed releases those handles.
 */
using System.Numerics;
using Engine.Core;

namespace GameFramwork;

/// <summary>
/// Owns the battle clock and the rosters of the main scene and steps every fighter and projectile once a frame,
/// in exploration and in battle alike; runs the level's start and end, spawns the party and the monsters,
/// enters and leaves battle, handles taps on collectibles and walks the girl to the loot of a won battle.
/// </summary>
public partial class BattleSceneBehaviour : MonoSingleton<BattleSceneBehaviour>
{
    /// <summary>
    /// Stepped only during battle; additions and removals arrive through the two queues below.
    /// </summary>
    public static readonly List<IFightInfo> m_FightInfos = new();
    public static readonly List<IFightInfo> m_AddFightInfos = new();
    public static readonly List<IFightInfo> m_RemoveFightInfos = new();
    public static readonly List<FightBehaviour> Attackers = new();
    public static readonly List<FightBehaviour> Defenders = new();
    /// <summary>
    /// Fighters that are stepped but not yet in a battle roster, so an empty Defenders counts as a
    /// win whatever is in here.
    /// </summary>
    public static readonly List<FightBehaviour> OtherBehaviours = new();
    public static readonly List<FightBehaviour> m_RemoveBehaviours = new();
    public static readonly List<FightBehaviour> m_NeedDownMonster = new();
    public static bool InBattle;
    public static bool m_InLevel;
    public static float m_TimeScale = 1f;
    /// <summary>
    /// Keeps its last value while paused, because OnFrame returns before updating it; read
    /// FixedDeltaTime, which gives 0 then.
    /// </summary>
    public static float m_FixedDeltaTime;
    /// <summary>
    /// Sum of the scaled steps, so it stands still during a pause and outside a level. A 0.02 s
    /// frame at scale 2 adds 0.04.
    /// </summary>
    private static float s_FixedTime;
    public static bool m_PauseBattle;

    public Vector3 LastDeadMonsterPos;
    public SceneObject? BoyClickObj;
    public SceneObject? GirlClickObj;
    public SceneObject? BoyClickArrow;
    public SceneObject? GirlClickArrow;
    /// <summary>
    /// True from a won ExitBattle until OnMapEventOver; LootWalk works only in that time.
    /// </summary>
    public bool m_WaitForCollect;
    public bool DontNeedWarnig;
    public bool InitAttackerOver;
    public FightBehaviour? NeedCureTarget;

    private readonly List<IRelease> m_Listeners = new();

    public static float TimeScale => m_PauseBattle ? 0f : m_TimeScale;

    public static float FixedDeltaTime => m_PauseBattle ? 0f : m_FixedDeltaTime;

    public static float FixedTime => s_FixedTime;

    public static bool PauseBattle
    {
        get => m_PauseBattle;
        set
        {
            // Listeners hear about real changes only, not about setting the same value again.
            if (m_PauseBattle == value) return;
            m_PauseBattle = value;
            EventManager.OnBattleTimeScaleChange.BroadCastEvent();
        }
    }

    /// <summary>
    /// Covers the static fields of this class; a new one must be added here or its value carries
    /// over.
    /// </summary>
    internal static void ResetStatics()
    {
        m_FightInfos.Clear();
        m_AddFightInfos.Clear();
        m_RemoveFightInfos.Clear();
        Attackers.Clear();
        Defenders.Clear();
        OtherBehaviours.Clear();
        m_RemoveBehaviours.Clear();
        m_NeedDownMonster.Clear();
        InBattle = false;
        m_InLevel = false;
        m_TimeScale = 1f;
        m_FixedDeltaTime = 0f;
        s_FixedTime = 0f;
        m_PauseBattle = false;
    }

    /// <summary>Layers the taps are cast against: loot on the map, and collectibles in the scenery.</summary>
    public const string MapAwardLayer = "MapAward";
    public const string ClickAwardLayer = "ClickAward";

    public override void Init()
    {
        // The tap casts look these layers up by name, so both are defined up front.
        DefineLayer(MapAwardLayer, 8);
        DefineLayer(ClickAwardLayer, 9);
        m_Listeners.Add(EventManager.OnLevelStart.Subscribe(OnLevelStart));
        m_Listeners.Add(EventManager.OnLevelEnd.Subscribe(OnLevelEnd));
        m_Listeners.Add(EventManager.MapAwardCollectOver.Subscribe(OnMapEventOver));
    }

    /// <summary>Names a layer the game needs when the scene has not, in its usual place or the first free one.</summary>
    private void DefineLayer(string name, int preferred)
    {
        var layers = World.Layers;
        // A name the scene already defines keeps its own slot.
        if (layers.NameToLayer(name) >= 0) return;
        int slot = layers.LayerToName(preferred).Length == 0 ? preferred : -1;
        // Takes the first unnamed slot from 6 upwards, and runs only if the preferred one is
        // taken. With 6, 7 and 8 named, MapAward gets 9, and ClickAward then has to search on past
        // it. With no free slot the name stays undefined.
        for (int i = 6; slot < 0 && i < Engine.Core.LayerTable.Count; i++)
            if (layers.LayerToName(i).Length == 0) slot = i;
        if (slot >= 0) layers.Define(slot, name);
    }

    protected override void OnDestroyed()
    {
        foreach (var handle in m_Listeners) handle.Release();
        m_Listeners.Clear();
    }

    public static void AddFightInfo(IFightInfo info) => m_AddFightInfos.Add(info);

    public static void RemoveFightInfo(IFightInfo info) => m_RemoveFightInfos.Add(info);

    /// <summary>
    /// The fighter starts sinking this frame but leaves its roster only in
    /// DealWithAddOrRemoveFight, so the loops of the current step can still reach it.
    /// </summary>
    public static void RemoveBehaviour(FightBehaviour fighter)
    {
        m_RemoveBehaviours.Add(fighter);
        m_NeedDownMonster.Add(fighter);
    }

    public static void ResetBattleScence() => m_NeedDownMonster.Clear();

    // ---- the step -------------------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        // A pause stops everything below, taps and sinking included.
        if (m_PauseBattle || !Player.IsGameStart || !m_InLevel) return;
        float dt = World.Clock.DeltaTime;
        m_FixedDeltaTime = dt * TimeScale;
        s_FixedTime += FixedDeltaTime;
        if (InBattle)
            for (int i = 0; i < m_FightInfos.Count; i++) m_FightInfos[i].C_FixedUpdate();
        NormalUpdate();
        DealWithAddOrRemoveFight();
        // Broadcasts can end the level through OnLevelEnd, which clears m_InLevel and the rosters,
        // so the flag is read again after each stage that may send one.
        if (!m_InLevel) return;
        if (!InBattle && Map.Instance.CheckEventOver()) EventManager.OnLevelEnd.BroadCastEvent(true);
        if (!m_InLevel) return;
        FollowArrows();
        var boy = PlayerBehaviour.BattlePlayer;
        var girl = GirlBehaviour.BattlePlayer;
        // Both must be walking towards each other; then they return to normal movement in the same
        // frame.
        if (boy != null && girl != null && boy.CurAIState is PlayerMoveToGirlState && girl.CurAIState is GirlMoveToPlayerState)
        {
            boy.SwitchToState(AIStateTypeEnum.NormalMove);
            girl.SwitchToState(AIStateTypeEnum.NormalMove);
        }
        // A press on a button is the button's, not a tap on the award behind it.
        if (World.Input.PointerDown && !Engine.UI.UISystem.IsOverUI(World, World.Input.PointerPosition)) OnTap(World.Input.PointerPosition);
        LootWalk();
        // Takes unscaled time, so bodies sink at the same pace whatever the battle's time scale
        // is.
        Sink(World.Clock.UnscaledDeltaTime);
    }

    private static void NormalUpdate()
    {
        // Index loops read Count again on each pass, so a fighter joining a list while it is
        // walked causes no exception and is stepped in this frame too.
        for (int i = 0; i < Attackers.Count; i++) Attackers[i].C_FixedUpdate();
        for (int i = 0; i < Defenders.Count; i++) Defenders[i].C_FixedUpdate();
        for (int i = 0; i < OtherBehaviours.Count; i++) OtherBehaviours[i].C_FixedUpdate();
    }

    public void DealWithAddOrRemoveFight()
    {
        // Additions go before removals, so an info queued for both in one step ends up gone; the
        // other way round, the removal would miss it and it would stay.
        m_FightInfos.AddRange(m_AddFightInfos);
        foreach (var info in m_RemoveFightInfos) m_FightInfos.Remove(info);
        foreach (var fighter in m_RemoveBehaviours)
        {
            if (fighter.IsAttacker) Attackers.Remove(fighter);
            else Defenders.Remove(fighter);
        }
        m_RemoveBehaviours.Clear();
        m_AddFightInfos.Clear();
        m_RemoveFightInfos.Clear();
        // Reached in each step, battle or not; ExitBattle itself ignores the call outside battle.
        // Losing an attacker does not end the battle here.
        if (Defenders.Count == 0) ExitBattle(true);
    }

    private void FollowArrows()
    {
        // The target may have moved since the tap. Without a target the arrow stays where it is.
        if (BoyClickArrow != null && BoyClickObj != null) BoyClickArrow.Transform.Position = BoyClickObj.Transform.Position;
        if (GirlClickArrow != null && GirlClickObj != null) GirlClickArrow.Transform.Position = GirlClickObj.Transform.Position;
    }

    private void LootWalk()
    {
        var girl = GirlBehaviour.BattlePlayer;
        // Neither a missing girl nor one without a state or in DeathState is steered.
        if (!m_WaitForCollect || girl == null || girl.CurAIState is null or DeathState) return;
        float distance = girl.DistanceTo(LastDeadMonsterPos);
        if (!girl.IsMove)
        {
            // Within 1.2 of the loot counts as arrived. Standing at 3 she is sent running; at 1.0
            // she is stopped and plays the collecting animation; at exactly 1.2 she still walks.
            if (distance >= 1.2f)
            {
                girl.SetDestination(LastDeadMonsterPos);
                girl.RestartMove(true);
                girl.PlayAnimation("Run", false);
            }
            else
            {
                girl.PlayAnimation("Collect02", false);
            }
        }
        if (distance < 1.2f)
        {
            girl.StopMove();
            girl.PlayAnimation("Collect02", false);
        }
    }

    private static void Sink(float dt)
    {
        foreach (var fighter in m_NeedDownMonster)
        {
            if (fighter == null) continue;
            // The agent is switched off before the position is written by hand, so the two do not
            // compete over it.
            fighter.SetNavMeshAgent(false);
            // Units per second: after half a second a body is 0.5 lower when its name contains
            // this text, otherwise 0.3.
            float speed = fighter.SceneObject.Name.Contains("ZezuvUdev", StringComparison.Ordinal) ? 1f : 0.6f;
            fighter.Transform.Position -= new Vector3(0f, dt * speed, 0f);
        }
    }
}
