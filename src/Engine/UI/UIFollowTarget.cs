using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Keeps a UI element over a point of the 3D scene (a name over a head, an event button over a tile): in the late
/// phase, after everything has moved, the element goes to the canvas point over where the camera (the main one when
/// not set) sees <see cref="Target"/>'s position plus <see cref="Offset"/>. With <see cref="HideWhenBehind"/> it is
/// scaled to zero while the point is behind the camera (a zero scale also stops its events).
/// </summary>
public sealed class UIFollowTarget : Component
{
    public Transform? Target;
    public Vector3 Offset;
    public Camera? Camera;
    public bool HideWhenBehind = true;

    private Canvas? m_Canvas;
    private Vector3 m_ShownScale = Vector3.One;
    private bool m_Hidden;

    /// <summary>The point is in front of the camera, as of the last placement.</summary>
    public bool InFront { get; private set; }

    protected override void OnLateFrame()
    {
        var target = Target;
        if (target is null || !EngineObject.IsAlive(target)) return;
        var canvas = m_Canvas is not null && EngineObject.IsAlive(m_Canvas) ? m_Canvas : m_Canvas = GetComponentInParent<Canvas>();
        if (canvas is null) return;
        InFront = canvas.MapFromCamera(target.Position + Offset, out var point, Camera);
        Transform.Position = point;
        if (!HideWhenBehind) return;
        if (!InFront && !m_Hidden)
        {
            m_ShownScale = Transform.LocalScale;
            Transform.LocalScale = Vector3.Zero;
            m_Hidden = true;
        }
        else if (InFront && m_Hidden)
        {
            Transform.LocalScale = m_ShownScale;
            m_Hidden = false;
        }
    }
}
