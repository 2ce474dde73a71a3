using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Gestures;

/// <summary>
/// Turns the mouse and keyboard into the touch gestures of a phone, once per frame in the input slot (after the
/// host has read the devices, before first frames): a tap (press and release within <see cref="TapMaxMove"/>
/// pixels and <see cref="TapMaxDuration"/> seconds of unscaled time), a drag (the primary pointer held and moved
/// <see cref="DragThreshold"/> pixels or more), a pinch (the wheel, or the two-finger stand-in: <see cref="PinchKey"/>
/// held while the primary pointer drags, up spreads) and a pan (the secondary or middle button dragged).
/// <para>A gesture that begins over a raycast-target UI graphic (a graphic that takes the pointer) is left to the
/// UI: no tap, drag, pinch or pan comes of it, even when the pointer then leaves the UI. The wheel is checked
/// where the pointer is on each turn. The UI's layout is brought up to date on those frames only.</para>
/// <para>Each gesture raises its own event and then <see cref="Recognized"/>, in the order tap, drag, pinch, pan;
/// a listener that throws is logged and the others still hear it.</para>
/// </summary>
public sealed class GestureRecognizer
{
    private readonly DragGesture m_Drag = new();
    private readonly PinchGesture m_KeyPinch = new();
    private readonly PanGesture m_Pan = new();
    private bool m_PrimaryTracking;
    private bool m_PrimaryBlocked;
    private bool m_Dragging;
    private bool m_KeyPinching;
    private bool m_MovedTooFar;
    private Vector2 m_PressPosition;
    private float m_PressTime;
    private SceneObject? m_PressSelection;
    private bool m_PanTracking;
    private bool m_Panning;
    private Vector2 m_PanPress;

    private GestureRecognizer(World world)
    {
        World = world;
        world.JoinFrame(FrameSlot.Input, Step);
    }

    /// <summary>The recogniser of a world, made on first use.</summary>
    public static GestureRecognizer Of(World world) => world.Services.GetOrAdd(static w => new GestureRecognizer(w));

    public World World { get; }

    public float DragThreshold { get; set; } = 10f;

    public float TapMaxMove { get; set; } = 10f;

    public float TapMaxDuration { get; set; } = 0.5f;

    /// <summary>Pixels of finger gap one wheel notch stands for.</summary>
    public float WheelPinchPixels { get; set; } = 40f;

    /// <summary>Held while dragging, the primary pointer pinches instead.</summary>
    public Key PinchKey { get; set; } = Key.LeftControl;

    /// <summary>Finger gap the two-finger stand-in starts from, in pixels.</summary>
    public float StandInGap { get; set; } = 200f;

    /// <summary>
    /// Finds the scene object under a screen point for <see cref="Gesture.StartSelection"/>; the default casts the
    /// main camera's ray into the physics (the nearest collider that is not a trigger). A game may pick otherwise.
    /// </summary>
    public Func<Vector2, SceneObject?>? Picker { get; set; }

    public event Action<TapGesture>? Tapped;

    public event Action<DragGesture>? Dragged;

    public event Action<PinchGesture>? Pinched;

    public event Action<PanGesture>? Panned;

    /// <summary>Every gesture event, after its own.</summary>
    public event Action<Gesture>? Recognized;

    /// <summary>A drag is under way.</summary>
    public bool IsDragging => m_Dragging;

    // ---- the step ------------------------------------------------------------------------------------------

    private void Step()
    {
        var input = World.Input;
        float now = World.Clock.UnscaledTime;
        StepPrimary(input, now);
        StepPan(input, now);
        if (input.Wheel != 0 && !OverUI(input.PointerPosition))
        {
            var pinch = new PinchGesture
            {
                State = GestureState.Updated, Position = input.PointerPosition, StartPosition = input.PointerPosition,
                StartTime = now, Time = now, Delta = input.Wheel * WheelPinchPixels,
            };
            pinch.Gap = StandInGap + pinch.Delta;
            Raise(Pinched, pinch);
        }
    }

    private void StepPrimary(InputState input, float now)
    {
        var position = input.PointerPosition;
        if (input.PointerDown)
        {
            if (m_PrimaryTracking) EndPrimary(position, now, allowTap: false);
            m_PrimaryTracking = true;
            m_PrimaryBlocked = OverUI(position);
            m_PressPosition = position;
            m_PressTime = now;
            m_MovedTooFar = false;
            m_PressSelection = m_PrimaryBlocked ? null : SafePick(position);
            if (!m_PrimaryBlocked && input.KeyHeld(PinchKey)) StartKeyPinch(position, now);
            return;
        }
        if (!m_PrimaryTracking) return;
        if (!input.PointerHeld)
        {
            EndPrimary(position, now, allowTap: true);
            return;
        }
        if (m_PrimaryBlocked) return;
        if ((position - m_PressPosition).LengthSquared() > TapMaxMove * TapMaxMove) m_MovedTooFar = true;
        if (m_KeyPinching)
        {
            if (input.PointerDelta.Y == 0) return;
            m_KeyPinch.State = GestureState.Updated;
            m_KeyPinch.Delta = 2f * input.PointerDelta.Y;
            m_KeyPinch.Gap = MathF.Max(0f, m_KeyPinch.Gap + m_KeyPinch.Delta);
            m_KeyPinch.Time = now;
            Raise(Pinched, m_KeyPinch);
            return;
        }
        if (!m_Dragging)
        {
            if ((position - m_PressPosition).LengthSquared() < DragThreshold * DragThreshold) return;
            m_Dragging = true;
            m_Drag.State = GestureState.Started;
            m_Drag.StartPosition = m_PressPosition;
            m_Drag.StartTime = m_PressTime;
            m_Drag.StartSelection = m_PressSelection;
            m_Drag.Position = position;
            m_Drag.DeltaMove = position - m_PressPosition;
            m_Drag.Time = now;
            Raise(Dragged, m_Drag);
            return;
        }
        if (input.PointerDelta == Vector2.Zero) return;
        m_Drag.State = GestureState.Updated;
        m_Drag.Position = position;
        m_Drag.DeltaMove = input.PointerDelta;
        m_Drag.Time = now;
        Raise(Dragged, m_Drag);
    }

    private void StartKeyPinch(Vector2 position, float now)
    {
        m_KeyPinching = true;
        m_KeyPinch.State = GestureState.Started;
        m_KeyPinch.Position = m_KeyPinch.StartPosition = position;
        m_KeyPinch.StartSelection = m_PressSelection;
        m_KeyPinch.StartTime = m_KeyPinch.Time = now;
        m_KeyPinch.Delta = 0f;
        m_KeyPinch.Gap = StandInGap;
        Raise(Pinched, m_KeyPinch);
    }

    private void EndPrimary(Vector2 position, float now, bool allowTap)
    {
        m_PrimaryTracking = false;
        if (m_PrimaryBlocked) return;
        if (m_KeyPinching)
        {
            m_KeyPinching = false;
            m_KeyPinch.State = GestureState.Ended;
            m_KeyPinch.Delta = 0f;
            m_KeyPinch.Time = now;
            Raise(Pinched, m_KeyPinch);
            return;
        }
        if (m_Dragging)
        {
            m_Dragging = false;
            m_Drag.State = GestureState.Ended;
            m_Drag.Position = position;
            m_Drag.DeltaMove = Vector2.Zero;
            m_Drag.Time = now;
            Raise(Dragged, m_Drag);
            return;
        }
        bool near = !m_MovedTooFar && (position - m_PressPosition).LengthSquared() <= TapMaxMove * TapMaxMove;
        if (!allowTap || !near || now - m_PressTime > TapMaxDuration) return;
        Raise(Tapped, new TapGesture
        {
            State = GestureState.Recognized, Position = position, StartPosition = m_PressPosition,
            StartSelection = m_PressSelection, StartTime = m_PressTime, Time = now,
        });
    }

    private void StepPan(InputState input, float now)
    {
        bool held = input.SecondaryHeld || input.MiddleHeld;
        var position = input.PointerPosition;
        if (!m_PanTracking)
        {
            if (!held || !(input.SecondaryDown || input.MiddleDown)) return;
            m_PanTracking = true;
            m_PanPress = position;
            m_Panning = false;
            // A blocked pan is tracked but never raised, until its buttons are let go.
            m_Pan.StartSelection = null;
            m_Pan.StartTime = now;
            m_Pan.StartPosition = position;
            m_Pan.Position = OverUI(position) ? new Vector2(float.NaN) : position;
            return;
        }
        bool blocked = float.IsNaN(m_Pan.Position.X);
        if (!held)
        {
            m_PanTracking = false;
            if (blocked || !m_Panning) return;
            m_Pan.State = GestureState.Ended;
            m_Pan.DeltaMove = Vector2.Zero;
            m_Pan.Time = now;
            Raise(Panned, m_Pan);
            return;
        }
        if (blocked || input.PointerDelta == Vector2.Zero && m_Panning) return;
        if (!m_Panning)
        {
            if ((position - m_PanPress).LengthSquared() < DragThreshold * DragThreshold) return;
            m_Panning = true;
            m_Pan.State = GestureState.Started;
            m_Pan.DeltaMove = position - m_PanPress;
        }
        else
        {
            m_Pan.State = GestureState.Updated;
            m_Pan.DeltaMove = input.PointerDelta;
        }
        m_Pan.Position = position;
        m_Pan.Time = now;
        Raise(Panned, m_Pan);
    }

    // ---- helpers -------------------------------------------------------------------------------------------

    /// <summary>Whether a screen point is over a graphic that takes the pointer, on the UI laid out now.</summary>
    public bool OverUI(Vector2 screen) => UISystem.IsOverUI(World, screen);

    private SceneObject? SafePick(Vector2 screen)
    {
        try { return (Picker ?? PickCollider)(screen); }
        catch (Exception e)
        {
            World.Log.Exception(e);
            return null;
        }
    }

    /// <summary>The nearest collider the main camera's ray through the point meets (triggers left out).</summary>
    private SceneObject? PickCollider(Vector2 screen)
    {
        var camera = World.Rendering.MainCamera;
        if (camera is null) return null;
        var ray = camera.ScreenPointToRay(screen);
        return PhysicsSystem.Of(World).Raycast(ray, out var hit, camera.FarClip, hitTriggers: false) ? hit.SceneObject : null;
    }

    private void Raise<T>(Action<T>? handlers, T gesture) where T : Gesture
    {
        Call(handlers, gesture);
        Call(Recognized, gesture);
    }

    private void Call<T>(Action<T>? handlers, T gesture)
    {
        if (handlers is null) return;
        // One listener (the orbit camera) is called without walking an invocation list.
        if (handlers.HasSingleTarget)
        {
            try { handlers(gesture); }
            catch (Exception e) { World.Log.Exception(e); }
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<T>)handler)(gesture); }
            catch (Exception e) { World.Log.Exception(e); }
        }
    }
}
