using Engine.Maths;
using System.Numerics;
using Engine.Core;

namespace Engine.Gestures;

/// <summary>
/// Turns its object (a camera) about a target under the gestures: drag turns (yaw and pitch), pinch zooms, and with
/// <see cref="AllowPanning"/> drag and pan slide the orbit's centre. Gestures change the ideal yaw, pitch, distance
/// and pan, each kept inside its limits; in the late phase the current values move towards the ideal ones
/// (exponentially, frame-rate independent, over unscaled time: it is a visual motion) and the object is placed
/// <see cref="Distance"/> behind the centre, looking at it. <see cref="Apply"/> jumps to the ideal values.
/// <see cref="Locked"/> ignores the player; code still moves the camera.
/// <para>The first target takes the view from where the camera stands. The centre is the target's position plus
/// <see cref="PositionOffset"/>; a new target is asked
/// (<see cref="IOrbitTarget.AcceptOrbit"/>), told when the camera leaves and arrives, and the centre slides there
/// at <see cref="SmoothFollowSpeed"/>. Yaw 0 and pitch 0 look along +Z; positive pitch looks down.</para>
/// </summary>
public sealed class OrbitCamera : Component
{
    /// <summary>Degrees of turn per pixel of drag at sensitivity 1.</summary>
    public const float DegreesPerPixel = 0.02f;

    /// <summary>World units of zoom per pixel of pinch at sensitivity 1.</summary>
    public const float ZoomPerPixel = 0.01f;

    /// <summary>World units of pan per pixel of drag at sensitivity 1.</summary>
    public const float PanPerPixel = 0.01f;

    public float MinDistance = 1f;
    public float MaxDistance = 20f;
    public Vector3 PositionOffset;

    public bool ClampYawAngle;
    public float MinYaw = -75f;
    public float MaxYaw = 75f;
    public bool ClampPitchAngle = true;
    public float MinPitch = -45f;
    public float MaxPitch = 45f;

    public bool AllowPinchZoom = true;
    public float PinchZoomSensitivity = 2f;

    /// <summary>Drag turns the camera.</summary>
    public bool AllowMotion = true;
    public bool SmoothMotion = true;
    public float YawSensitivity = 10f;
    public float PitchSensitivity = 10f;
    public float SmoothOrbitSpeed = 4f;
    public float SmoothFollowSpeed = 10f;
    public float SmoothZoomSpeed = 2f;

    /// <summary>Drag (and the pan gesture) slide the centre instead of turning.</summary>
    public bool AllowPanning;
    public float PanningSensitivity = 1f;

    /// <summary>Panning moves along this object's right and forward axes; without it, the camera's right and up.</summary>
    public Transform? PanningPlane;
    public bool SmoothPanning = true;
    public float SmoothPanningSpeed = 8f;
    public bool PanLockX;
    public bool PanLockY;
    public bool InvertPanningDirections;

    /// <summary>Keeps the pan inside [<see cref="MinPan"/>, <see cref="MaxPan"/>] (plane units, per axis).</summary>
    public bool ClampPanning;
    public Vector2 MinPan = new(-5f, -5f);
    public Vector2 MaxPan = new(5f, 5f);

    /// <summary>No player input reaches the camera.</summary>
    public bool Locked;

    /// <summary>A camera shake is running (set by the shake, read by whoever needs to know).</summary>
    public bool Shaking;

    /// <summary>Set while <see cref="RestoreView"/> hands a remembered view to the arriving target.</summary>
    public bool IsRestoringPresetView { get; private set; }

    private Transform? m_Target;
    private float m_IdealYaw, m_IdealPitch, m_IdealDistance = 10f;
    private float m_Yaw, m_Pitch, m_Distance = 10f;
    private Vector2 m_IdealPan, m_Pan;
    private Vector3 m_Centre;
    private bool m_HasCentre;
    private GestureRecognizer? m_Gestures;

    /// <summary>The main orbit camera of the current world: the first enabled one.</summary>
    public static OrbitCamera? Main => World.Current?.FindFirst<OrbitCamera>();

    public Transform? Target
    {
        get => m_Target is not null && EngineObject.IsAlive(m_Target) ? m_Target : null;
        set => SetTarget(value);
    }

    public float IdealYaw { get => m_IdealYaw; set => m_IdealYaw = ClampYaw(Finite(value, m_IdealYaw)); }
    public float IdealPitch { get => m_IdealPitch; set => m_IdealPitch = ClampPitch(Finite(value, m_IdealPitch)); }
    public float IdealDistance { get => m_IdealDistance; set => m_IdealDistance = ClampDistance(Finite(value, m_IdealDistance)); }
    public Vector2 IdealPan { get => m_IdealPan; set => m_IdealPan = ClampPan(value); }

    public float Yaw => m_Yaw;
    public float Pitch => m_Pitch;
    public float Distance => m_Distance;
    public Vector2 Pan => m_Pan;

    /// <summary>The point the camera looks at, as of the last placement.</summary>
    public Vector3 Centre => m_Centre;

    /// <summary>
    /// Makes <paramref name="target"/> the orbit's target: the target's <see cref="IOrbitTarget"/> components are
    /// asked first; on acceptance the old target's are told the camera leaves and the new one's that it arrives.
    /// False (nothing changed) for a destroyed target or a refusal; null clears the target.
    /// </summary>
    public bool SetTarget(Transform? target)
    {
        if (target is not null && !EngineObject.IsAlive(target)) return false;
        if (target is not null && target == Target) return true;
        if (target is not null)
            foreach (var c in target.SceneObject.Components)
                if (c is IOrbitTarget handler && !handler.AcceptOrbit(this)) return false;
        var old = Target;
        if (old is not null)
            foreach (var c in old.SceneObject.Components)
                if (c is IOrbitTarget handler) Call(() => handler.OnOrbitLeave(this));
        m_Target = target;
        if (target is null) return true;
        if (!m_HasCentre) TakeViewFromPlacement(CentreOf(target));
        m_HasCentre = true;
        foreach (var c in target.SceneObject.Components)
            if (c is IOrbitTarget handler) Call(() => handler.OnOrbitArrive(this));
        return true;
    }

    /// <summary>The current view, to hand back later with <see cref="RestoreView"/>.</summary>
    public OrbitView SaveView() => new(m_IdealYaw, m_IdealPitch, m_IdealDistance);

    /// <summary>Takes a remembered view as the ideal one (smoothly), telling arriving targets it is a preset view.</summary>
    public void RestoreView(OrbitView view, Transform? target = null)
    {
        IsRestoringPresetView = true;
        try
        {
            if (target is not null) SetTarget(target);
            IdealYaw = view.Yaw;
            IdealPitch = view.Pitch;
            IdealDistance = view.Distance;
        }
        finally
        {
            IsRestoringPresetView = false;
        }
    }

    /// <summary>Jumps to the ideal values now, without smoothing, and places the camera.</summary>
    public void Apply()
    {
        ClampIdeals();
        m_Yaw = m_IdealYaw;
        m_Pitch = m_IdealPitch;
        m_Distance = m_IdealDistance;
        m_Pan = m_IdealPan;
        var target = Target;
        if (target is not null)
        {
            m_Centre = CentreOf(target);
            m_HasCentre = true;
        }
        Place();
    }

    // ---- gestures ------------------------------------------------------------------------------------------

    protected override void OnEnabled()
    {
        m_Gestures = GestureRecognizer.Of(World);
        m_Gestures.Dragged += OnDrag;
        m_Gestures.Pinched += OnPinch;
        m_Gestures.Panned += OnPan;
    }

    protected override void OnDisabled()
    {
        if (m_Gestures is null) return;
        m_Gestures.Dragged -= OnDrag;
        m_Gestures.Pinched -= OnPinch;
        m_Gestures.Panned -= OnPan;
        m_Gestures = null;
    }

    private void OnDrag(DragGesture drag)
    {
        if (Locked || drag.State == GestureState.Ended) return;
        if (AllowPanning)
        {
            PanBy(drag.DeltaMove);
            return;
        }
        if (!AllowMotion) return;
        IdealYaw = m_IdealYaw + drag.DeltaMove.X * YawSensitivity * DegreesPerPixel;
        IdealPitch = m_IdealPitch - drag.DeltaMove.Y * PitchSensitivity * DegreesPerPixel;
    }

    private void OnPinch(PinchGesture pinch)
    {
        if (Locked || !AllowPinchZoom) return;
        IdealDistance = m_IdealDistance - pinch.Delta * PinchZoomSensitivity * ZoomPerPixel;
    }

    private void OnPan(PanGesture pan)
    {
        if (Locked || !AllowPanning || pan.State == GestureState.Ended) return;
        PanBy(pan.DeltaMove);
    }

    private void PanBy(Vector2 pixels)
    {
        // The world follows the finger: the centre moves against it unless inverted.
        var move = pixels * (PanningSensitivity * PanPerPixel * (InvertPanningDirections ? 1f : -1f));
        if (PanLockX) move.X = 0;
        if (PanLockY) move.Y = 0;
        IdealPan = m_IdealPan + move;
    }

    // ---- motion --------------------------------------------------------------------------------------------

    protected override void OnLateFrame()
    {
        var target = Target;
        if (target is null) return;
        ClampIdeals();
        float dt = World.Clock.UnscaledDeltaTime;
        var wanted = CentreOf(target);
        if (SmoothMotion)
        {
            m_Yaw = Towards(m_Yaw, m_IdealYaw, SmoothOrbitSpeed, dt);
            m_Pitch = Towards(m_Pitch, m_IdealPitch, SmoothOrbitSpeed, dt);
            m_Distance = Towards(m_Distance, m_IdealDistance, SmoothZoomSpeed, dt);
            m_Centre = m_HasCentre ? Vector3.Lerp(m_Centre, wanted, Factor(SmoothFollowSpeed, dt)) : wanted;
        }
        else
        {
            m_Yaw = m_IdealYaw;
            m_Pitch = m_IdealPitch;
            m_Distance = m_IdealDistance;
            m_Centre = wanted;
        }
        m_HasCentre = true;
        m_Pan = SmoothPanning ? Vector2.Lerp(m_Pan, m_IdealPan, Factor(SmoothPanningSpeed, dt)) : m_IdealPan;
        Place();
    }

    private void Place()
    {
        var rotation = Transform.FromEuler(new Vector3(m_Pitch, m_Yaw, 0f));
        Transform.Rotation = rotation;
        Vector3 right, up;
        if (PanningPlane is not null && EngineObject.IsAlive(PanningPlane))
        {
            right = PanningPlane.Right;
            up = PanningPlane.Forward;
        }
        else
        {
            right = Vector3.Transform(Axes.Right, rotation);
            up = Vector3.Transform(Axes.Up, rotation);
        }
        var centre = m_Centre + right * m_Pan.X + up * m_Pan.Y;
        Transform.Position = centre - Vector3.Transform(Axes.Forward, rotation) * m_Distance;
    }

    /// <summary>
    /// The first target: the view starts where the camera already is (no jump when the orbit takes over a placed
    /// camera), within the limits.
    /// </summary>
    private void TakeViewFromPlacement(Vector3 centre)
    {
        m_Centre = centre;
        var offset = Transform.Position - centre;
        float distance = offset.Length();
        if (distance < 1e-4f || !float.IsFinite(distance)) return;
        var forward = -offset / distance;
        m_IdealPitch = ClampPitch(MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * 180f / MathF.PI);
        m_IdealYaw = ClampYaw(MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI);
        m_IdealDistance = ClampDistance(distance);
        m_Yaw = m_IdealYaw;
        m_Pitch = m_IdealPitch;
        m_Distance = m_IdealDistance;
    }

    private Vector3 CentreOf(Transform target) => target.Position + PositionOffset;

    private void ClampIdeals()
    {
        m_IdealYaw = ClampYaw(m_IdealYaw);
        m_IdealPitch = ClampPitch(m_IdealPitch);
        m_IdealDistance = ClampDistance(m_IdealDistance);
        m_IdealPan = ClampPan(m_IdealPan);
    }

    private float ClampYaw(float v) => ClampYawAngle ? Clamp(v, MinYaw, MaxYaw) : v;
    private float ClampPitch(float v) => ClampPitchAngle ? Clamp(v, MinPitch, MaxPitch) : v;
    private float ClampDistance(float v) => Clamp(v, MinDistance, MaxDistance);

    private Vector2 ClampPan(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return m_IdealPan;
        if (PanLockX) v.X = 0;
        if (PanLockY) v.Y = 0;
        return ClampPanning ? new Vector2(Clamp(v.X, MinPan.X, MaxPan.X), Clamp(v.Y, MinPan.Y, MaxPan.Y)) : v;
    }

    /// <summary>Clamp that tolerates limits given the wrong way round.</summary>
    private static float Clamp(float v, float a, float b) => Math.Clamp(v, MathF.Min(a, b), MathF.Max(a, b));

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    private static float Factor(float speed, float dt) => speed > 0f && dt > 0f ? 1f - MathF.Exp(-speed * dt) : speed > 0f ? 0f : 1f;

    private static float Towards(float current, float ideal, float speed, float dt)
    {
        float next = current + (ideal - current) * Factor(speed, dt);
        return MathF.Abs(ideal - next) < 1e-4f ? ideal : next;
    }

    private void Call(Action action)
    {
        try { action(); }
        catch (Exception e) { World.Log.Exception(e, this); }
    }
}
