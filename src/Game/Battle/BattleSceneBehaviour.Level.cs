/*
 * Moves the scene between its stages: spawning the party, starting a level, fighting, collecting
 * the loot and clearing up. InitBattleAttacker spawns the party and sets InitAttackerOver, without
 * which OnLevelStart does nothing. A won battle ends in two steps: ExitBattle(true) raises
 * m_WaitForCollect, and OnMapEventOver later finishes the map event and takes the fighters out of
 * battle. A lost or abandoned battle does its exit at once. The static rosters and InBattle are
 * shared with the frame step, so the order of clearing and filling them matters.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace GameFramwork;

public partial class BattleSceneBehaviour
{
    public void EnterBattle()
    {
        if (InBattle) return;
        // Set before the fighters are told, so whatever their EnterBattle runs already sees a
        // battle in progress.
        InBattle = true;
        ResetBattleScence();
        for (int i = 0; i < Attackers.Count; i++) Attackers[i].EnterBattle();
        for (int i = 0; i < Defenders.Count; i++) Defenders[i].EnterBattle();
        GMSetting.EnterBattleCameraView();
        EventManager.OnBattleStateChange.BroadCastEvent(true);
    }

    public void ExitBattle(bool battleWin)
    {
        // The frame step calls this with true whenever Defenders is empty, also while exploring,
        // so this guard is what makes a win count once per battle.
        if (!InBattle) return;
        InBattle = false;
        if (!battleWin)
        {
            ResetBattleScence();
            ExitAll();
            return;
        }
        // From here LootWalk steers the girl, and the fighters' own ExitBattle waits until
        // OnMapEventOver sees the award collected.
        m_WaitForCollect = true;
        var mapEvent = Map.Instance.GetNextEventGridInfo()?.MapEvent;
        if (mapEvent is not null) EventManager.OnGetMapEventAward.BroadCastEvent(mapEvent, true);
        EventManager.OnMapEventOver.BroadCastEvent(MapEventTypeEnum.Battle, true);
        var girl = GirlBehaviour.BattlePlayer;
        // Only a girl who has a state and is not in DeathState earns the second award broadcast
        // (false) and is sent to the loot.
        if (girl != null && girl.CurAIState is not null and not DeathState)
        {
            if (mapEvent is not null) EventManager.OnGetMapEventAward.BroadCastEvent(mapEvent, false);
            girl.SetDestination(LastDeadMonsterPos);
            girl.RestartMove(true);
            girl.PlayAnimation("Run", false);
        }
        var boy = PlayerBehaviour.BattlePlayer;
        // A boy who is waiting to be cured is left in his present animation.
        if (boy != null && !ReferenceEquals(NeedCureTarget, boy)) boy.PlayAnimation("Collect02", false);
        EventManager.OnBattleStateChange.BroadCastEvent(false);
    }

    /// <summary>
    /// Needs the rosters still filled, because it tells the fighters through them; ResetLevelScene
    /// therefore leaves battle before it clears the lists. Emptying m_NeedDownMonster also stops
    /// the bodies from sinking further.
    /// </summary>
    private static void ExitAll()
    {
        for (int i = 0; i < Attackers.Count; i++) Attackers[i].ExitBattle();
        for (int i = 0; i < Defenders.Count; i++) Defenders[i].ExitBattle();
        m_NeedDownMonster.Clear();
        GMSetting.ExitBattleCameraView();
    }

    /// <summary>A won battle's award was collected: the event is finished and the fighters leave battle.</summary>
    public void OnMapEventOver()
    {
        // A collected award that does not belong to a won battle is ignored, so no map event is
        // dequeued for it.
        if (!m_WaitForCollect) return;
        m_WaitForCollect = false;
        Map.Instance.DequeueEvent();
        ResetBattleScence();
        ExitAll();
        // A member who fell in the battle's last two seconds is not reported yet (the report waits out the death
        // animation); without this the level would go on with nobody left to end it.
        NeedCureTarget ??= FallenPartyMember();
        if (NeedCureTarget != null)
        {
            // OnLevelStart sets this back to false.
            DontNeedWarnig = true;
            EventManager.OnLevelEnd.BroadCastEvent(false);
        }
    }

    /// <summary>
    /// The boy is checked first, so he is the one returned when both have fallen; null means
    /// neither has.
    /// </summary>
    private static FightBehaviour? FallenPartyMember()
    {
        var boy = PlayerBehaviour.BattlePlayer;
        if (boy != null && boy.IsDie) return boy;
        var girl = GirlBehaviour.BattlePlayer;
        return girl != null && girl.IsDie ? girl : null;
    }

    /// <summary>
    /// Returns null when the loaded object is not a FightBehaviour. A defender is put in
    /// OtherBehaviours, where it is stepped but does not count as an enemy in the fight;
    /// AddFightBehaviourToBattleList moves it to Defenders later.
    /// </summary>
    public async Task<FightBehaviour?> InitFight(Fightable fight, BattleCamp battleCamp, Vector3 initPos)
    {
        var obj = await ResLoader.GetAsync(fight.Path, initPos, Quaternion.Identity, Transform);
        if (obj is not FightBehaviour fighter) return null;
        fighter.Init(fight, battleCamp);
        if (battleCamp == BattleCamp.Defender) OtherBehaviours.Add(fighter);
        else Attackers.Add(fighter);
        return fighter;
    }

    /// <summary>
    /// Spawns one row after another, so the result keeps the order of the rows. A failed spawn
    /// leaves a null in its place: with three rows and the second failing, the list is fighter,
    /// null, fighter.
    /// </summary>
    public async Task<List<FightBehaviour?>> InitBattleMonster(MapEvent mapEvent, Vector3 initPos)
    {
        var result = new List<FightBehaviour?>();
        foreach (var row in mapEvent.Monsters) result.Add(await InitFight(row, BattleCamp.Defender, initPos));
        return result;
    }

    /// <summary>Spawns the boy, the girl and the pet from the profile rows; the level starts when they are there.</summary>
    public async void InitBattleAttacker()
    {
        // Nobody can await an async void method, so a failed spawn is logged here. The early
        // return leaves InitAttackerOver unset, which keeps OnLevelStart from running with a
        // partial party. A missing profile row is no failure and is just skipped.
        try
        {
            if (Player.PlayerData is { } boyRow && await InitFight(boyRow, BattleCamp.Attacker, Vector3.Zero) is PlayerBehaviour boy)
                boy.SetBattlePlayer();
            if (Player.GirlData is { } girlRow && await InitFight(girlRow, BattleCamp.Attacker, Vector3.Zero) is GirlBehaviour girl)
                girl.SetBattlePlayer();
            if (Player.PetData is { } petRow && await InitFight(petRow, BattleCamp.Attacker, Vector3.Zero) is { } pet)
                pet.SetBattlePet();
        }
        catch (Exception e)
        {
            LogMgr.LogException(e);
            return;
        }
        EventManager.LoadEquipModel.BroadCastEvent(false);
        InitAttackerOver = true;
        // A level-start event that came during the spawning was turned away by OnLevelStart, so
        // the level is started from here unless one is already running.
        if (!m_InLevel) OnLevelStart();
    }

    public virtual void OnLevelStart()
    {
        if (!InitAttackerOver) return;
        m_InLevel = true;
        // Must precede the Init calls below: it switches the listed attackers to Idle, empties the
        // rosters and drops queued changes, which would undo work done by Init.
        ResetLevelScene();
        var boy = PlayerBehaviour.BattlePlayer;
        if (boy != null && Player.PlayerData is not null)
        {
            boy.Init(Player.PlayerData, BattleCamp.Attacker);
            // Brings back a weapon hidden by SetShowBattleWeapon(false); when the flag is already
            // true the call changes nothing.
            boy.SetShowBattleWeapon(true);
        }
        var girl = GirlBehaviour.BattlePlayer;
        if (girl != null && Player.GirlData is not null)
        {
            girl.Init(Player.GirlData, BattleCamp.Attacker);
            girl.SetShowBattleWeapon(true);
        }
        var pet = FightBehaviour.BattlePet;
        if (pet != null && Player.PetData is not null) pet.Init(Player.PetData, BattleCamp.Attacker);
        Map.Instance.InitEvent();
        DontNeedWarnig = false;
    }

    /// <summary>
    /// Winning and losing are cleared up alike. Dropping m_InLevel also makes OnFrame stop at its
    /// next check, even in the middle of a frame.
    /// </summary>
    public void OnLevelEnd(bool win)
    {
        m_InLevel = false;
        ResetLevelScene();
    }

    public void ResetLevelScene()
    {
        ExitBattle(false);
        // Done while Attackers is still filled, since the next line forgets who was in it.
        for (int i = 0; i < Attackers.Count; i++) Attackers[i].SwitchToState(AIStateTypeEnum.Idle);
        Attackers.Clear();
        Map.Instance.ClearMonster();
        // Walks a copy, so the loop survives if returning a fighter changes Defenders.
        foreach (var fighter in Defenders.ToArray()) fighter.ForceReturn();
        Defenders.Clear();
        m_NeedDownMonster.Clear();
        OtherBehaviours.Clear();
        m_RemoveBehaviours.Clear();
        m_AddFightInfos.Clear();
        m_RemoveFightInfos.Clear();
    }

    /// <summary>
    /// With both dead the level is lost and there is nobody to cure. With one dead the level goes
    /// on and that one becomes NeedCureTarget; only the boy's death also moves the camera and
    /// broadcasts PlayerDie. With both alive an earlier target is kept.
    /// </summary>
    public void CheckTwoCharacterState()
    {
        var boy = PlayerBehaviour.BattlePlayer;
        var girl = GirlBehaviour.BattlePlayer;
        bool boyDead = boy != null && boy.IsDie;
        bool girlDead = girl != null && girl.IsDie;
        if (boyDead && girlDead)
        {
            NeedCureTarget = null;
            EventManager.OnLevelEnd.BroadCastEvent(false);
        }
        else if (boyDead)
        {
            NeedCureTarget = boy;
            GMSetting.ChangeBattleCameraView(BattleCameraViewEnum.Girl);
            EventManager.PlayerDie.BroadCastEvent(true);
        }
        else if (girlDead)
        {
            NeedCureTarget = girl;
        }
    }

    /// <summary>
    /// Call it once per fighter: nothing checks for duplicates, and a fighter listed twice would be
    /// stepped twice a frame.
    /// </summary>
    public void AddFightBehaviourToBattleList(FightBehaviour fighter)
    {
        OtherBehaviours.Remove(fighter);
        if (fighter.IsAttacker) Attackers.Add(fighter);
        else Defenders.Add(fighter);
    }

    // ---- taps -------------------------------------------------------------------------------------------------

    private void OnTap(Vector2 pointer)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(pointer);
        var physics = PhysicsSystem.Of(World);
        int awardLayer = World.Layers.GetMask(MapAwardLayer);
        // A hit here does not end the tap; the collectible cast below still runs, so one tap can
        // reach both kinds.
        if (awardLayer != 0 && physics.Raycast(ray, out var awardHit, 100000f, awardLayer))
            EventManager.OnClickMapAward.BroadCastEvent(awardHit.SceneObject.GetComponent<Returnable>());
        int clickLayer = World.Layers.GetMask(ClickAwardLayer);
        if (clickLayer == 0 || !physics.Raycast(ray, out var hit, 1000f, clickLayer)) return;
        var obj = hit.SceneObject;
        if (obj.Transform.Position.Y < 0f) return;
        BGMManager.Instance.PlaySound(Sound.普通按钮);
        var boy = PlayerBehaviour.BattlePlayer;
        var girl = GirlBehaviour.BattlePlayer;
        bool boyFree = boy != null && boy.CurAIState is NormalMoveToEventState or PlayerMoveToGirlState;
        bool girlFree = girl != null && girl.CurAIState is NormalMoveToEventState or GirlMoveToPlayerState;
        // The boy has first call on a tap, the girl gets it only while he is busy, and the toast
        // appears when neither is free. Someone already in NormalClickToCollectState is not
        // switched again.
        if (boyFree)
        {
            if (obj != GirlClickObj) BoyClickObj = obj;
            BoyClickArrow = Arrow(BoyClickArrow, obj);
            if (boy!.CurAIState is not NormalClickToCollectState) boy.SwitchToState(AIStateTypeEnum.MoveToClick);
        }
        else if (girlFree)
        {
            // The boy's target is not handed to the girl as well.
            if (obj == BoyClickObj) return;
            GirlClickObj = obj;
            GirlClickArrow = Arrow(GirlClickArrow, obj);
            if (girl!.CurAIState is not NormalClickToCollectState) girl.SwitchToState(AIStateTypeEnum.MoveToClick);
        }
        else
        {
            FramworkEventManager.ToastWarning.BroadCastEvent("请先完成当前事件吧");
        }
    }

    /// <summary>
    /// Loads the marker on first use and afterwards moves the same one. If loading gives nothing,
    /// null is stored and the next tap tries again.
    /// </summary>
    private static SceneObject? Arrow(SceneObject? arrow, SceneObject target)
    {
        arrow ??= ResLoader.Get("target_01", target.Transform.Position, Quaternion.Identity)?.SceneObject;
        if (arrow != null) arrow.Transform.Position = target.Transform.Position;
        return arrow;
    }
}
