using System.Numerics;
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

    /// <summary>
    /// The camera target on <paramref name="spot"/>: the template's own adapter when it has one; otherwise one made
    /// here that frames <paramref name="centre"/> (world point) as seen from the spot, so the model's camera spots
    /// are where the camera stands during the event, looking at the work.
    /// </summary>
    public static TBOrbitAdapter CameraTarget(SceneObject spot, Vector3 centre)
    {
        if (spot.GetComponent<TBOrbitAdapter>() is { } own) return own;
        var adapter = spot.AddComponent<TBOrbitAdapter>();
        FrameFrom(adapter, spot.Transform.Position, centre);
        return adapter;
    }

    /// <summary>
    /// Gives <paramref name="adapter"/> the view of a camera at <paramref name="camera"/> looking at
    /// <paramref name="centre"/>: the orbit's centre is moved there, and the player may still turn and zoom a little.
    /// </summary>
    public static void FrameFrom(TBOrbitAdapter adapter, Vector3 camera, Vector3 centre)
    {
        var look = centre - camera;
        float distance = look.Length();
        if (!(distance > 1e-3f)) return;
        var forward = look / distance;
        adapter.positionOffset = centre - adapter.Transform.Position;
        adapter.initViewMode = ViewMode.INIT_Mode;
        adapter.InitPitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * 180f / MathF.PI;
        adapter.InitYaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        adapter.InitDistance = distance;
        float scale = adapter.Transform.LocalScale.X is > 1e-4f and var s ? s : 1f;
        adapter.minDistance = distance * 0.6f / scale;
        adapter.maxDistance = distance * 1.6f / scale;
        adapter.clampPitchAngle = true;
        adapter.minPitch = MathF.Min(10f, adapter.InitPitch);
        adapter.maxPitch = MathF.Max(80f, adapter.InitPitch);
    }
}
