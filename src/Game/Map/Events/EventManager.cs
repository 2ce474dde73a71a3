/*
 * Gives the game's layers fixed points to signal each other without holding references to one
 * another. A sender calls BroadCastEvent on one of the static fields, and the handlers registered
 * on that field receive the arguments. The event objects are created once and never replaced; only
 * their handler lists change. All lists them through their common base type, and Reset walks that
 * list to remove the handlers, so after a Reset each listener has to register again.
 */
using System.Numerics;
using Engine.Core;

namespace GameFramwork;

/// <summary>
/// The game events of the map, exploration and battle layers, shared with the script layer. Every event exists
/// for the whole process; <see cref="Reset"/> empties their handler lists. The events of food, props and battle
/// skills come with those rows.
/// </summary>
public static class EventManager
{
    /// <summary>
    /// The fields are readonly, so a reference taken to one of them stays valid across Reset; what
    /// goes is its handlers. A new event declared here also needs its line in All, or Reset leaves
    /// its old handlers attached and the trace writer does not see it.
    /// </summary>
    public static readonly FEvent OnMapLoaded = new();
    public static readonly FEvent OnMapLoadingNeedUI = new();
    public static readonly FEvent OnLevelStart = new();
    public static readonly FEvent<bool> OnLevelEnd = new();
    /// <summary>
    /// This event and the next three share one argument shape, so a handler attached to the wrong
    /// one of them still compiles; check the name when wiring.
    /// </summary>
    public static readonly FEvent<MapEventTypeEnum, bool> OnMapEventStart = new();
    public static readonly FEvent<MapEventTypeEnum, bool> OnMapEventOver = new();
    public static readonly FEvent<MapEventTypeEnum, bool> OnMapPlayerEventStart = new();
    public static readonly FEvent<MapEventTypeEnum, bool> OnMapPlayerEventOver = new();
    public static readonly FEvent<MapEventTypeEnum> OnDequeueMapEvent = new();
    /// <summary>
    /// The payload is typed as the base class; FishMapEventParams derives from it, so a handler
    /// that wants FishPos or ShowUI must test the payload's type first.
    /// </summary>
    public static readonly FEvent<MapEventParams> OnMapEventRefresh = new();
    /// <summary>
    /// MapEvent is a class, so handlers get the sender's own row object, and a change one of them
    /// makes is seen by the rest.
    /// </summary>
    public static readonly FEvent<MapEvent, bool> OnGetMapEventAward = new();
    /// <summary>
    /// For a normal event, GridTriggerInfo.TriggerEvent raises this on the first start of a group
    /// after its reset, so a layout with three points raises it once. A tile with a row but no
    /// event object raises it on each trigger.
    /// </summary>
    public static readonly FEvent<MapEvent> OnTriggerEvent = new();
    public static readonly FEvent OnClickEventSpeedUP = new();
    public static readonly FEvent OnBattleTimeScaleChange = new();
    public static readonly FEvent<bool> OnEquipWeapon = new();
    public static readonly FEvent<bool> OnBattleStateChange = new();
    public static readonly FEvent OnQualityTypeChange = new();
    public static readonly FEvent OnSmallMapPause = new();
    public static readonly FEvent OnRewardADOver = new();
    public static readonly FEvent OnGetAwardGirlAction = new();
    public static readonly FEvent<Vector3, bool> OnHurtPos = new();
    public static readonly FEvent<AIStateTypeEnum, int> MoveToPlayerControlEvenPos = new();
    public static readonly FEvent<PlayerEventType> EnterPlayerControlEventView = new();
    public static readonly FEvent<FellingStateTypeEnum, int> PlayFellingAnimation = new();
    public static readonly FEvent<StateTypeEnum> PlayFishingAnimation = new();
    public static readonly FEvent<PMiningState> ChangePlayerMiningState = new();
    public static readonly FEvent CreatedMiningMapSignal = new();
    public static readonly FEvent<int, string> GetMiningInitMineralSid = new();
    /// <summary>
    /// Arguments are matched by position alone: the two leading ints can be swapped without a
    /// compile error, so sender and handler must agree on their order.
    /// </summary>
    public static readonly FEvent<int, int, Vector3, float> PlayCollectAwardType = new();
    public static readonly FEvent<bool> PlayCollectEndSignal = new();
    public static readonly FEvent<bool> PlayCollectAnimation = new();
    public static readonly FEvent<bool> LoadEquipModel = new();
    /// <summary>
    /// Passes a delegate along with a state, so whoever handles the event can call back with a
    /// state of its own choosing.
    /// </summary>
    public static readonly FEvent<Action<AIStateTypeEnum>, AIStateTypeEnum> PlayerEventStrengthCost = new();
    public static readonly FEvent<bool> OnOthertPlayerEventEnter = new();
    public static readonly FEvent<float, bool> IsBackCampAfterEvent = new();
    public static readonly FEvent<float, bool> BattleSkillPerRefresh = new();

    /// <summary>A skill of the boy (true) or the girl became ready by energy: once each time the bar fills.</summary>
    public static readonly FEvent<BattleSkill, bool> BattleSkillRefresh = new();
    public static readonly FEvent MapAwardCollectOver = new();
    /// <summary>
    /// The payload may be null, so a handler must check it before use.
    /// </summary>
    public static readonly FEvent<Returnable?> OnClickMapAward = new();
    public static readonly FEvent<Component> ShowMapEventBtn = new();
    public static readonly FEvent<TargetTypeItem, int, int> SendMissionEventNotIL = new();
    public static readonly FEvent<bool> PlayerDie = new();
    public static readonly FEvent<SceneObject, bool> ClickAward = new();
    public static readonly FEvent<bool> ClickAwardCollectOver = new();

    /// <summary>Every event in declaration order, with its name; read by the trace writer.</summary>
    public static IEnumerable<(string Name, FEventRegisterBase Event)> All()
    {
        // The names come from nameof, so renaming a field also renames it in the trace, and the
        // order of these lines is the order the trace writer reads.
        yield return (nameof(OnMapLoaded), OnMapLoaded);
        yield return (nameof(OnMapLoadingNeedUI), OnMapLoadingNeedUI);
        yield return (nameof(OnLevelStart), OnLevelStart);
        yield return (nameof(OnLevelEnd), OnLevelEnd);
        yield return (nameof(OnMapEventStart), OnMapEventStart);
        yield return (nameof(OnMapEventOver), OnMapEventOver);
        yield return (nameof(OnMapPlayerEventStart), OnMapPlayerEventStart);
        yield return (nameof(OnMapPlayerEventOver), OnMapPlayerEventOver);
        yield return (nameof(OnDequeueMapEvent), OnDequeueMapEvent);
        yield return (nameof(OnMapEventRefresh), OnMapEventRefresh);
        yield return (nameof(OnGetMapEventAward), OnGetMapEventAward);
        yield return (nameof(OnTriggerEvent), OnTriggerEvent);
        yield return (nameof(OnClickEventSpeedUP), OnClickEventSpeedUP);
        yield return (nameof(OnBattleTimeScaleChange), OnBattleTimeScaleChange);
        yield return (nameof(OnEquipWeapon), OnEquipWeapon);
        yield return (nameof(OnBattleStateChange), OnBattleStateChange);
        yield return (nameof(OnQualityTypeChange), OnQualityTypeChange);
        yield return (nameof(OnSmallMapPause), OnSmallMapPause);
        yield return (nameof(OnRewardADOver), OnRewardADOver);
        yield return (nameof(OnGetAwardGirlAction), OnGetAwardGirlAction);
        yield return (nameof(OnHurtPos), OnHurtPos);
        yield return (nameof(MoveToPlayerControlEvenPos), MoveToPlayerControlEvenPos);
        yield return (nameof(EnterPlayerControlEventView), EnterPlayerControlEventView);
        yield return (nameof(PlayFellingAnimation), PlayFellingAnimation);
        yield return (nameof(PlayFishingAnimation), PlayFishingAnimation);
        yield return (nameof(ChangePlayerMiningState), ChangePlayerMiningState);
        yield return (nameof(CreatedMiningMapSignal), CreatedMiningMapSignal);
        yield return (nameof(GetMiningInitMineralSid), GetMiningInitMineralSid);
        yield return (nameof(PlayCollectAwardType), PlayCollectAwardType);
        yield return (nameof(PlayCollectEndSignal), PlayCollectEndSignal);
        yield return (nameof(PlayCollectAnimation), PlayCollectAnimation);
        yield return (nameof(LoadEquipModel), LoadEquipModel);
        yield return (nameof(PlayerEventStrengthCost), PlayerEventStrengthCost);
        yield return (nameof(OnOthertPlayerEventEnter), OnOthertPlayerEventEnter);
        yield return (nameof(IsBackCampAfterEvent), IsBackCampAfterEvent);
        yield return (nameof(BattleSkillPerRefresh), BattleSkillPerRefresh);
        yield return (nameof(BattleSkillRefresh), BattleSkillRefresh);
        yield return (nameof(MapAwardCollectOver), MapAwardCollectOver);
        yield return (nameof(OnClickMapAward), OnClickMapAward);
        yield return (nameof(ShowMapEventBtn), ShowMapEventBtn);
        yield return (nameof(SendMissionEventNotIL), SendMissionEventNotIL);
        yield return (nameof(PlayerDie), PlayerDie);
        yield return (nameof(ClickAward), ClickAward);
        yield return (nameof(ClickAwardCollectOver), ClickAwardCollectOver);
    }

    /// <summary>Empties every handler list; part of <see cref="GameStatics.Reset"/>.</summary>
    internal static void Reset()
    {
        // Works through the base type, so events with different arguments are cleared in one loop;
        // the names are not needed here.
        foreach (var (_, e) in All()) e.RemoveAllHandlers();
    }
}
