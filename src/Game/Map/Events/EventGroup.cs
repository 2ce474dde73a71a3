/*
 * Hands out the trigger points of one event layout and counts how many have been worked. An actor
 * asks for the nearest free point, claims its index and works it; OnEventEnd then adds to the
 * count and moves that point to its next stage. Claims and count live in fields that Reset must
 * clear before each reuse of the pooled template; EventTriggerInfo does so when it picks this
 * group.
 */
using Engine.Maths;
using System.Numerics;
using Engine.Core;

namespace GameFramwork;

/// <summary>One layout of an event template: the trigger points the party works one after another.</summary>
public class EventGroup : Component
{
    /// <summary>The trigger points; when none are set on the template, the items among the group's children.</summary>
    public EventItem?[] m_EventItems = Array.Empty<EventItem?>();

    public int m_TrggerrCount;
    public readonly HashSet<int> m_ArrivedIndex = new();
    public int m_EventCount = 1;

    public bool IsFirstTrigger { get; set; } = true;

    protected override void OnCreate()
    {
        if (m_EventItems is null || m_EventItems.Length == 0)
            m_EventItems = SceneObject.GetComponentsInChildren<EventItem>(includeInactive: true).ToArray();
    }

    public void Reset(string templateName)
    {
        m_ArrivedIndex.Clear();
        m_TrggerrCount = 0;
        m_EventCount = 0;
        foreach (var item in m_EventItems)
        {
            if (item == null)
            {
                LogMgr.LogError(templateName + " 上的EventGroup存在空的EventItem");
                continue;
            }
            m_EventCount++;
            // Set directly too, since Switch(0) returns before storing the index while an item has
            // no stage objects.
            item.m_StateIndex = 0;
            item.Switch(0);
        }
        // At least 1 even when no item is usable, because GridTriggerInfo.Init divides the event's
        // cost by this count.
        if (m_EventCount == 0) m_EventCount = 1;
        IsFirstTrigger = true;
    }

    private bool Valid(int index) => index >= 0 && index < m_EventItems.Length && m_EventItems[index] != null;

    /// <summary>The nearest unclaimed point to <paramref name="start"/>; with fewer than two points, 0 (−1 for the boy once an event of the group has ended).</summary>
    public int GetTriggerIndex(Vector3 start, bool isPlayer)
    {
        if (m_EventItems.Length < 2) return isPlayer && m_TrggerrCount > 0 ? -1 : 0;
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < m_EventItems.Length; i++)
        {
            var item = m_EventItems[i];
            if (item == null || m_ArrivedIndex.Contains(i)) continue;
            float d = Vector3.DistanceSquared(item.Transform.Position, start);
            // Only a strictly nearer point wins, so of two at equal distance the lower index is
            // taken; -1 remains when each point is empty or claimed.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    public void SetTriggerIndex(int index) => m_ArrivedIndex.Add(index);

    public void ReleaseTriggerIndex(int index) => m_ArrivedIndex.Remove(index);

    public Vector3 GetPosition(int index) => Valid(index) ? m_EventItems[index]!.Transform.Position : Transform.Position;

    public Vector3 GetEventTriggerDir(int index) => Valid(index) ? m_EventItems[index]!.Transform.Forward : Axes.Forward;

    public void OnEventEnd(int index)
    {
        m_TrggerrCount++;
        if (Valid(index)) m_EventItems[index]!.ChangeState();
    }

    public void OnGetAward(int index)
    {
        if (Valid(index)) m_EventItems[index]!.ChangeState();
    }

    public bool CheckEventOver() => m_TrggerrCount >= m_EventCount || GetTriggerIndex(Vector3.Zero, false) < 1;

    public int GetEventCount() => m_EventCount;

    /// <summary>
    /// True once per Reset: the flag is read before it is cleared, so with three points only the
    /// first start gets true.
    /// </summary>
    public bool OnEventStart(int index)
    {
        bool first = IsFirstTrigger;
        IsFirstTrigger = false;
        return first;
    }
}
