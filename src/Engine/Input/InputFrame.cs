using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What a host fed one frame of its world: the clock's reading, the drawing surface's size, the pointer, the
/// other mouse buttons, the wheel and the keys held. A replay feeds the same values back in the same frame.
/// </summary>
public sealed record InputFrame
{
    /// <summary>The host clock's reading for the frame (seconds of its time source).</summary>
    public double Time { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    public Vector2 Pointer { get; init; }

    public bool PointerHeld { get; init; }

    public bool SecondaryHeld { get; init; }

    public bool MiddleHeld { get; init; }

    public float Wheel { get; init; }

    /// <summary>The window had the keyboard focus (a headless host counts as focused unless told otherwise).</summary>
    public bool Focused { get; init; } = true;

    /// <summary>Keys held, in the order of <see cref="Key"/>.</summary>
    public IReadOnlyList<Key> Keys { get; init; } = Array.Empty<Key>();

    /// <summary>The frame as the world's input saw it after the host had filled it.</summary>
    public static InputFrame Capture(InputState input, double time, int width, int height, bool focused)
    {
        List<Key>? keys = null;
        foreach (var key in s_AllKeys)
        {
            if (!input.KeyHeld(key)) continue;
            (keys ??= new List<Key>()).Add(key);
        }
        return new InputFrame
        {
            Time = time,
            Width = width,
            Height = height,
            Pointer = input.PointerPosition,
            PointerHeld = input.PointerHeld,
            SecondaryHeld = input.SecondaryHeld,
            MiddleHeld = input.MiddleHeld,
            Wheel = input.Wheel,
            Focused = focused,
            Keys = keys is null ? Array.Empty<Key>() : keys.ToArray(),
        };
    }

    /// <summary>Sets <paramref name="input"/> to this frame (its "before" state is the previous frame's).</summary>
    public void Apply(InputState input)
    {
        input.SetPointer(Pointer, PointerHeld);
        input.SetButtons(SecondaryHeld, MiddleHeld);
        if (Wheel != 0) input.AddWheel(Wheel);
        foreach (var key in s_AllKeys) input.SetKey(key, false);
        // By index: a replayed frame allocates nothing.
        for (int i = 0; i < Keys.Count; i++) input.SetKey(Keys[i], true);
    }

    private static readonly Key[] s_AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    public bool Equals(InputFrame? other) =>
        other is not null && Time.Equals(other.Time) && Width == other.Width && Height == other.Height &&
        Pointer.Equals(other.Pointer) && PointerHeld == other.PointerHeld && SecondaryHeld == other.SecondaryHeld &&
        MiddleHeld == other.MiddleHeld && Wheel.Equals(other.Wheel) && Focused == other.Focused && Keys.SequenceEqual(other.Keys);

    public override int GetHashCode() => HashCode.Combine(Time, Width, Height, Pointer, PointerHeld, Wheel, Keys.Count);
}
