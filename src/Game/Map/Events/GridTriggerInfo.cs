/*
 * Carries one tile's event from binding to cleanup. Init pairs the row with its object and sets
 * the cost share, TriggerEvent announces the start, and OnEventEnd decides whether the event is
 * finished and the map's queue may move on. Reset returns the monsters and the object and unbinds
 * both row and object. Without an event object, the queries answer with defaults instead of
 * failing.
 */
using System.Numerics;

namespace GameFramwork;

/// <summary>Binds a tile's map event row to the event object placed on it.</summary>
public class GridTriggerInfo
{
    public bool IsNormalEvent;
    public EventTriggerInfo? EventTriggerInfo;
    public List<FightBehaviour>? CacheFights;
    public MapEvent? MapEvent;

    public void Init(EventTriggerInfo? triggerInfo, MapEvent? mapEvent)
    {
        EventTriggerInfo = triggerInfo;
        MapEvent = mapEvent;
        IsNormalEvent = true;
        if (mapEvent is null) return;
        // Splits the cost over the group's points: 12 over 3 points gives 4 each. Without a group
        // GetEventCount is 0, so the full cost is kept rather than divided.
        mapEvent.RealCostStrength = triggerInfo != null && triggerInfo.CurEventGroup != null
            ? mapEvent.CostStrength / triggerInfo.GetEventCount()
            : mapEvent.CostStrength;
    }

    public void TriggerEvent(int index)
    {
        if (!IsNormalEvent) return;
        bool first = EventTriggerInfo == null || EventTriggerInfo.OnEventStart(index);
        if (first && MapEvent is not null) EventManager.OnTriggerEvent.BroadCastEvent(MapEvent);
    }

    public void OnEventEnd(int index, bool isGirl)
    {
        // With summoned monsters, each end returns one of them: with three cached, two calls stop
        // early and the third goes on to Dequeue.
        if (!IsNormalEvent)
        {
            if (CacheFights is { Count: > 0 })
            {
                var first = CacheFights[0];
                CacheFights.RemoveAt(0);
                first?.ForceReturn();
                if (CacheFights.Count > 0) return;
            }
        }
        else if (EventTriggerInfo != null)
        {
            EventTriggerInfo.OnEventEnd(index);
            if (!EventTriggerInfo.CheckEventOver()) return;
        }
        Dequeue(isGirl);
    }

    public Vector3 GetEventPos(int index) => EventTriggerInfo == null ? Vector3.Zero : EventTriggerInfo.GetEventPos(index);

    public int GetTriggerIndex(Vector3 position, bool isPlayer) => EventTriggerInfo == null ? 0 : EventTriggerInfo.GetTriggerIndex(position, isPlayer);

    public void SetTriggerIndex(int index) => EventTriggerInfo?.SetTriggerIndex(index);

    public void ReleaseTriggerIndex(int index) => EventTriggerInfo?.ReleaseTriggerIndex(index);

    public bool IsFirstTrigger() => EventTriggerInfo == null || EventTriggerInfo.IsFirstTrigger();

    public bool CheckEventOver() => EventTriggerInfo == null || EventTriggerInfo.CheckEventOver();

    public void AddSummonMonster(FightBehaviour? actor)
    {
        if (actor == null) return;
        (CacheFights ??= new List<FightBehaviour>()).Add(actor);
    }

    public void ClearMonster()
    {
        if (MapEvent?.Fights is { } fights)
            foreach (var fight in fights)
                fight?.ForceReturn();
        if (CacheFights is not null)
            foreach (var fight in CacheFights)
                fight?.ForceReturn();
        // Dropping the list keeps a later OnTrigger from adding returned actors to the battle.
        if (MapEvent is not null) MapEvent.Fights = null;
        CacheFights = null;
    }

    public void Dequeue(bool isGirl)
    {
        if (!isGirl) Map.Instance.DequeueEvent();
    }

    public void Reset()
    {
        // Must run before MapEvent is cleared, since it reaches the row's Fights through it.
        ClearMonster();
        if (EventTriggerInfo != null) EventTriggerInfo.ReturnThis();
        EventTriggerInfo = null;
        MapEvent = null;
    }
}
