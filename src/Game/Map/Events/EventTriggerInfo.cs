using Engine.Maths;
using System.Numerics;
using Engine.Core;

namespace GameFramwork;

/// <summary>
/// Root of an event template: picks one of its groups each time it is taken from the pool, and answers the
/// trigger-point queries of the tile it stands on.
/// </summary>
public class EventTriggerInfo : Returnable
{
    /// <summary>Alternative layouts; when none are set on the template, the groups among the children.</summary>
    public EventGroup?[] m_EventGroups = Array.Empty<EventGroup?>();

    public int PlayerEventIndex = -1;
    public bool IsTrigger;
    public readonly List<Action> OnResetEvent = new();

    /// <summary>The player-event button of the tile's prop, when it has one.</summary>
    public PlayerEventAdapter? m_Button;

    public EventGroup? CurEventGroup { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_EventGroups is null || m_EventGroups.Length == 0)
            m_EventGroups = SceneObject.GetComponentsInChildren<EventGroup>(includeInactive: true).ToArray();
    }

    public override void OnReset()
    {
        base.OnReset();
        var groups = m_EventGroups ?? Array.Empty<EventGroup?>();
        CurEventGroup = null;
        if (groups.Length == 0) return;
        int a = World.Random.Range(0, groups.Length);
        CurEventGroup = groups[a];
        if (CurEventGroup != null) CurEventGroup.Reset(Name);
        for (int i = 0; i < groups.Length; i++)
        {
            var group = groups[i];
            if (group == null) continue;
            group.SceneObject.SetActive(i == a);
        }
    }

    public override void OnReturnThis()
    {
        base.OnReturnThis();
        IsTrigger = false;
        if (m_Button != null) m_Button.OnTileReturned();
        foreach (var action in OnResetEvent.ToArray())
        {
            try { action(); }
            catch (Exception e) { LogMgr.LogException(e); }
        }
    }

    /// <summary>
    /// The tile object itself goes (its pool is dropped with its map type): its button, which lives on the UI canvas
    /// and not under the tile, goes back to the buttons' pool instead of staying behind, still listening.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (m_Button != null)
        {
            m_Button.OnTileReturned();
            m_Button.ReturnThis();
        }
        m_Button = null;
        base.OnDestroyed();
    }

    public void SetButton(PlayerEventAdapter? button)
    {
        if (button == null)
        {
            LogMgr.LogError("手动事件按钮PlayerEventAdapter为空");
            return;
        }
        m_Button = button;
        button.SceneObject.SetActive(false);
    }

    public void ShowButton(bool show)
    {
        if (m_Button != null) m_Button.ShowSelf(show);
    }

    public bool IsFirstTrigger() => CurEventGroup == null || CurEventGroup.IsFirstTrigger;

    public bool OnEventStart(int index) => CurEventGroup == null || CurEventGroup.OnEventStart(index);

    public void OnEventEnd(int index) => CurEventGroup?.OnEventEnd(index);

    public void OnGetAward(int index) => CurEventGroup?.OnGetAward(index);

    public void SetTriggerIndex(int index) => CurEventGroup?.SetTriggerIndex(index);

    public void ReleaseTriggerIndex(int index) => CurEventGroup?.ReleaseTriggerIndex(index);

    public int GetEventCount() => CurEventGroup == null ? 0 : CurEventGroup.m_EventCount;

    public Vector3 GetEventPos(int index) => CurEventGroup == null ? Transform.Position : CurEventGroup.GetPosition(index);

    public Vector3 GetEventTriggerDir(int index) => CurEventGroup == null ? Axes.Forward : CurEventGroup.GetEventTriggerDir(index);

    public int GetTriggerIndex(Vector3 position, bool isPlayer) => CurEventGroup == null ? 0 : CurEventGroup.GetTriggerIndex(position, isPlayer);

    /// <summary>Never over while the boy works an activity or the girl fishes or collects on it.</summary>
    public bool CheckEventOver()
    {
        var boy = PlayerBehaviour.BattlePlayer;
        if (boy != null && boy.CurAIState is EventState) return false;
        var girl = GirlBehaviour.BattlePlayer;
        if (girl != null && girl.CurAIState is GirlFishingState or GirlCollectState) return false;
        return CurEventGroup == null || CurEventGroup.CheckEventOver();
    }
}
