namespace Engine.Core;

/// <summary>
/// The places in a frame where a per-world system runs its own step. Each slot belongs to one kind of system;
/// the whole frame, slots included, is written down on <see cref="Component"/> and run by
/// <see cref="World.RunFrame"/>. Inside a slot, steps run in the order they joined.
/// </summary>
public enum FrameSlot
{
    /// <summary>After the host has read input, before first frames: gestures, debug keys.</summary>
    Input,

    /// <summary>After the fixed-step callbacks of each fixed step, once per step: physics (bodies, contacts, triggers).</summary>
    Physics,

    /// <summary>After the fixed steps, before any per-frame callback: UI layout and pointer events.</summary>
    PointerEvents,

    /// <summary>After the per-frame callbacks: navigation agents move.</summary>
    Navigation,

    /// <summary>After navigation, before routines and the late phase: animators evaluate poses and state behaviours.</summary>
    Animation,

    /// <summary>End of frame, after deferred destruction: queued animation requests are applied (the last of a frame wins).</summary>
    AnimationRequests,
}
