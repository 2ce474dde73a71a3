using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Templates;
using Engine.UI;

namespace GameFramwork;

/// <summary>
/// Base of the small UI elements that follow a point in the 3D world (damage numbers, HP bars, event buttons,
/// script elements). A pooled object: the pool's reset puts it on the canvas "UIRoot/DuiCanvas" and shows it, the
/// return parks it and hides it. In the late-frame phase, after every per-frame update has moved the anchors, it
/// goes to the canvas point over the main camera's screen position of <see cref="AnchorTransfrom"/> plus
/// <see cref="Offset"/> and takes its distance scale.
/// <para>Hiding is by scale (0 hidden, 1 shown), never by deactivation, so a hidden element keeps its routines and
/// listeners. While the followed point is behind the main camera the element is drawn at no size (its
/// <see cref="IsVisiable"/> stays as it is) and comes back when the point is in front again.</para>
/// <para>Derived elements that override <see cref="OnCreate"/>, <see cref="OnEnabled"/>, <see cref="OnLateFrame"/>
/// or <see cref="OnReturnThis"/> call the base; <see cref="OnReset"/> too, unless they replace the whole reset.</para>
/// </summary>
public class DuiAdaper : Returnable
{
    /// <summary>The canvas world-space elements live on while in use.</summary>
    public const string CanvasPath = "UIRoot/DuiCanvas";

    /// <summary>The camera the UI canvases are seen through.</summary>
    public const string UICameraPath = "UIRoot/UICamera";

    /// <summary>The object followed; the element's own transform when none is set by the time it is created.</summary>
    public Transform? AnchorTransfrom;

    /// <summary>World-space offset from the anchor's position to the followed point.</summary>
    public Vector3 Offset;

    /// <summary>Smallest factor the distance may shrink the element to.</summary>
    public float MinScale = 0.5f;

    /// <summary>Size of the element before the distance factor.</summary>
    public float ScaleOffset = 1f;

    protected internal bool m_IsVisiable;

    /// <summary>Clamp of the distance term.</summary>
    [TemplateField] protected internal float m_MaxDistance = 15f;

    /// <summary>Distance from the main camera at which shrinking starts.</summary>
    [TemplateField] protected internal float m_MinDistance = 50f;

    /// <summary>
    /// Divisor of the distance term; every reset sets it to <see cref="m_MaxDistance"/> − <see cref="m_MinDistance"/>.
    /// </summary>
    [TemplateField] protected internal float m_DistanceOffset = 1f;

    /// <summary>Follow the anchor at all; a derived element that stays in place clears it.</summary>
    [TemplateField] protected internal bool m_UpdatePositionAndScale = true;

    /// <summary>The camera of "UIRoot/UICamera", looked up at every reset.</summary>
    protected internal Camera? m_UICamera;

    /// <summary>The main camera, taken when the element is enabled (and again if that camera is destroyed).</summary>
    protected internal Camera? m_MainCamera;

    private bool m_BehindCamera;
    // Each missing UI object is reported once per element until it is found again, so a pool handing out many
    // numbers in a scene without them does not flood the log.
    private bool m_ReportedNoCanvas;
    private bool m_ReportedNoUICamera;

    /// <summary>Shown (scale 1) or hidden (scale 0). Writing the current value leaves the scale alone.</summary>
    public bool IsVisiable
    {
        get => m_IsVisiable;
        set
        {
            if (m_IsVisiable == value) return;
            m_IsVisiable = value;
            Transform.LocalScale = value ? Vector3.One : Vector3.Zero;
        }
    }

    /// <summary>True when, at the last late-frame placement, the followed point was behind the main camera.</summary>
    public bool IsBehindCamera => m_BehindCamera;

    /// <summary>
    /// The main camera the element projects through: the one taken when it was enabled, or the world's current main
    /// camera when that one has been destroyed (a scene change) or none was there yet.
    /// </summary>
    protected Camera? MainCamera
    {
        get
        {
            if (m_MainCamera == null) m_MainCamera = World.Rendering.MainCamera;
            return m_MainCamera;
        }
    }

    // ---- lifecycle ------------------------------------------------------------------------------------------

    /// <summary>Creation: the pooled object's caches, then the element anchors to itself unless an anchor is set.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (AnchorTransfrom == null) AnchorTransfrom = Transform;
    }

    protected override void OnEnabled() => m_MainCamera = World.Rendering.MainCamera;

    /// <summary>
    /// Handed out by the pool: looks up the UI camera, sets the distance divisor, goes onto the UI canvas and shows
    /// itself. Unlike other pooled objects it does not restart its particle systems.
    /// </summary>
    public override void OnReset()
    {
        m_UICamera = FindUICamera();
        m_DistanceOffset = m_MaxDistance - m_MinDistance;
        SetParent();
        IsVisiable = true;
    }

    /// <summary>Back in the pool (queued, parked, particles stopped), then hidden.</summary>
    public override void OnReturnThis()
    {
        base.OnReturnThis();
        IsVisiable = false;
    }

    /// <summary>Late-frame phase, after the anchors have moved: follow and scale, when allowed.</summary>
    protected override void OnLateFrame()
    {
        if (!CanUpdatePositionAndScale()) return;
        UpdatePosition();
        UpdateScale();
    }

    // ---- following --------------------------------------------------------------------------------------------

    /// <summary>Visible, following switched on, and an anchor that still exists.</summary>
    public virtual bool CanUpdatePositionAndScale() =>
        m_IsVisiable && m_UpdatePositionAndScale && AnchorTransfrom != null;

    /// <summary>
    /// Places the element over its anchor (see <see cref="GetUIPosition"/>); nothing without an anchor or a main
    /// camera.
    /// </summary>
    public virtual void UpdatePosition()
    {
        var anchor = AnchorTransfrom;
        if (anchor == null || MainCamera is null) return;
        Transform.Position = GetUIPosition(anchor.Position);
    }

    /// <summary>Follows <paramref name="target"/> from now on; a missing target is ignored.</summary>
    public void SetAnchorTransform(Transform? target)
    {
        if (target == null) return;
        AnchorTransfrom = target;
        OnSetAnchorTransform();
    }

    /// <summary>Called after the anchor has changed; derived elements react to the new anchor here.</summary>
    public virtual void OnSetAnchorTransform()
    {
    }

    /// <summary>
    /// Makes the element a child of "UIRoot/DuiCanvas" (keeping its world placement) at scale 1; without that canvas
    /// it stays under its parent, logged.
    /// </summary>
    public virtual void SetParent()
    {
        var canvas = World.Find(CanvasPath);
        if (canvas is null)
        {
            if (!m_ReportedNoCanvas) LogMgr.LogError("世界空间UI找不到画布:" + CanvasPath + " (" + Name + ")");
            m_ReportedNoCanvas = true;
        }
        else
        {
            m_ReportedNoCanvas = false;
            Transform.SetParent(canvas.Transform, true);
        }
        Transform.LocalScale = Vector3.One;
    }

    // ---- conversions -------------------------------------------------------------------------------------------

    /// <summary>
    /// The UI-space world point over the main camera's screen point of <paramref name="targetPos"/> +
    /// <see cref="Offset"/>: on the canvas the element lives on (which sits in front of the UI camera), or through
    /// the UI camera when the element is on no canvas. Without a main camera, the element's own position.
    /// </summary>
    public Vector3 GetUIPosition(Vector3 targetPos)
    {
        MapToUI(targetPos + Offset, out var position);
        return position;
    }

    /// <summary>
    /// A screen point (pixels, origin lower left; Z the depth in front of the main camera) as a UI-space world
    /// point: on the element's canvas, else through the UI camera, else the point itself. For derived elements that
    /// place themselves from a screen point of their own.
    /// </summary>
    public Vector3 ScreenToUIPosition(Vector3 screenPoint)
    {
        var canvas = GetComponentInParent<Canvas>(includeInactive: true);
        if (canvas is not null) return canvas.ScreenToWorldPoint(new Vector2(screenPoint.X, screenPoint.Y));
        if (m_UICamera != null) return m_UICamera.ScreenToWorld(screenPoint);
        return screenPoint;
    }

    /// <summary>Where the world point shows in UI space; false when it is behind the main camera or there is none.</summary>
    private bool MapToUI(Vector3 worldPoint, out Vector3 uiPoint)
    {
        var camera = MainCamera;
        if (camera is null)
        {
            uiPoint = Transform.Position;
            return false;
        }
        var canvas = GetComponentInParent<Canvas>(includeInactive: true);
        if (canvas is not null) return canvas.MapFromCamera(worldPoint, out uiPoint, camera);
        var screen = camera.WorldToScreen(worldPoint);
        uiPoint = ScreenToUIPosition(screen);
        return screen.Z > 0f;
    }

    // ---- scale --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Size from the distance between the main camera and the anchor: <see cref="ScaleOffset"/> times a factor
    /// that falls from 1 towards <see cref="MinScale"/> past <see cref="m_MinDistance"/>; no size while the
    /// followed point is behind the camera. Nothing without a main camera or an anchor.
    /// </summary>
    public void UpdateScale()
    {
        var camera = MainCamera;
        var anchor = AnchorTransfrom;
        if (camera is null || anchor == null) return;
        var anchorPosition = anchor.Position;
        m_BehindCamera = camera.WorldToScreen(anchorPosition + Offset).Z <= 0f;
        if (m_BehindCamera)
        {
            Transform.LocalScale = Vector3.Zero;
            return;
        }
        float factor = DistanceFactor(Vector3.Distance(camera.Transform.Position, anchorPosition));
        Transform.LocalScale = Vector3.One * (ScaleOffset * factor);
    }

    /// <summary>
    /// The distance factor: t = clamp(d − min distance, 0, max distance), s = clamp(1 − t / divisor, MinScale, 1).
    /// Clamps take the lower bound first and never throw, whatever a template sets; a zero divisor counts a
    /// positive t as past every limit.
    /// </summary>
    internal float DistanceFactor(float distance)
    {
        float t = Clamp(distance - m_MinDistance, 0f, m_MaxDistance);
        float ratio = m_DistanceOffset != 0f ? t / m_DistanceOffset : t > 0f ? float.PositiveInfinity : 0f;
        float s = Clamp(1f - ratio, MinScale, 1f);
        return float.IsFinite(s) ? s : 1f;
    }

    private static float Clamp(float value, float min, float max)
    {
        if (value < min) return min;
        if (value > max) return max;
        return value;
    }

    private Camera? FindUICamera()
    {
        var camera = World.Find(UICameraPath)?.GetComponent<Camera>();
        if (camera is null)
        {
            if (!m_ReportedNoUICamera)
                LogMgr.LogWarning("世界空间UI找不到UI摄像机:" + UICameraPath + " (" + Name + ")");
            m_ReportedNoUICamera = true;
        }
        else
        {
            m_ReportedNoUICamera = false;
        }
        return camera;
    }
}
