using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input as of this frame. Screen positions are pixels with the origin at the lower left and +Y up.
/// The primary pointer stands in for the first touch: while it is held there is one touch. The host fills the
/// raw state in the input phase; "down" and "up" are derived from the previous frame, so each lasts one frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] m_KeysHeld = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] m_KeysHeldBefore = new bool[Enum.GetValues<Key>().Length];
    private bool m_PointerHeldBefore;
    private bool m_SecondaryHeldBefore;
    private bool m_MiddleHeldBefore;
    private Vector2 m_PointerBefore;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Movement of the pointer since the previous frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>Pressed during this frame.</summary>
    public bool PointerDown => PointerHeld && !m_PointerHeldBefore;

    /// <summary>Released during this frame.</summary>
    public bool PointerUp => !PointerHeld && m_PointerHeldBefore;

    /// <summary>The secondary (right) mouse button is held; touch screens have none.</summary>
    public bool SecondaryHeld { get; private set; }

    public bool SecondaryDown => SecondaryHeld && !m_SecondaryHeldBefore;

    public bool SecondaryUp => !SecondaryHeld && m_SecondaryHeldBefore;

    /// <summary>The middle mouse button (or wheel button) is held.</summary>
    public bool MiddleHeld { get; private set; }

    public bool MiddleDown => MiddleHeld && !m_MiddleHeldBefore;

    public bool MiddleUp => !MiddleHeld && m_MiddleHeldBefore;

    /// <summary>Wheel notches turned this frame, positive away from the user.</summary>
    public float Wheel { get; private set; }

    public int TouchCount => PointerHeld ? 1 : 0;

    /// <summary>The first touch is held and moved since the previous frame.</summary>
    public bool FirstTouchMoving => PointerHeld && m_PointerHeldBefore && PointerDelta != Vector2.Zero;

    public bool KeyHeld(Key key) => m_KeysHeld[(int)key];

    public bool KeyDown(Key key) => m_KeysHeld[(int)key] && !m_KeysHeldBefore[(int)key];

    public bool KeyUp(Key key) => !m_KeysHeld[(int)key] && m_KeysHeldBefore[(int)key];

    // ---- filled by the host in the input phase ------------------------------------------------------------

    internal void BeginFrame()
    {
        m_PointerHeldBefore = PointerHeld;
        m_SecondaryHeldBefore = SecondaryHeld;
        m_MiddleHeldBefore = MiddleHeld;
        m_PointerBefore = PointerPosition;
        Array.Copy(m_KeysHeld, m_KeysHeldBefore, m_KeysHeld.Length);
        Wheel = 0;
        PointerDelta = Vector2.Zero;
    }

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        PointerHeld = held;
        PointerDelta = position - m_PointerBefore;
    }

    /// <summary>The other mouse buttons; the pointer's position is the one given to <see cref="SetPointer"/>.</summary>
    public void SetButtons(bool secondary, bool middle)
    {
        SecondaryHeld = secondary;
        MiddleHeld = middle;
    }

    public void SetKey(Key key, bool held) => m_KeysHeld[(int)key] = held;

    public void AddWheel(float amount) => Wheel += amount;
}
