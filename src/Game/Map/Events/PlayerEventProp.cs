using Engine.Core;

namespace GameFramwork;

/// <summary>What the four player-event props share: their button, made once with the prop, and name lookups.</summary>
internal static class PlayerEventProp
{
    public const string NoTriggerInfo = "请给手动事件地图添加EventTriggerInfo脚本";

    /// <summary>
    /// Takes a button from the pool and ties it to the prop's trigger info; without a trigger info above the prop
    /// the button is still set up, and its presses do nothing.
    /// </summary>
    public static PlayerEventAdapter? CreateButton(Component prop, AIStateTypeEnum type, Transform? anchor, Action? reset)
    {
        var button = ResLoader.Get(PlayerEventAdapter.TemplateName) as PlayerEventAdapter;
        var info = prop.GetComponentInParent<EventTriggerInfo>(includeInactive: true);
        if (info != null)
        {
            info.SetButton(button);
            if (reset is not null) info.OnResetEvent.Add(reset);
        }
        else
        {
            LogMgr.LogError(NoTriggerInfo);
        }
        button?.OutInit(type, anchor, info);
        return button;
    }

    /// <summary>The object named <paramref name="name"/> under the prop's tile object (the model's named parts).</summary>
    public static Transform? Part(Component prop, string name)
    {
        var root = prop.GetComponentInParent<EventTriggerInfo>(includeInactive: true)?.Transform ?? prop.Transform;
        return root.FindDescendant(name);
    }
}
