namespace Engine.UI;

/// <summary>How a tween's progress maps to its values (a custom <see cref="UITween.Curve"/> takes the place of these).</summary>
public enum Ease
{
    Linear,

    /// <summary>Starts slowly (quadratic).</summary>
    EaseIn,

    /// <summary>Ends slowly (quadratic).</summary>
    EaseOut,

    /// <summary>Starts and ends slowly (smooth step).</summary>
    EaseInOut,

    EaseInCubic,
    EaseOutCubic,
    EaseInOutSine,

    /// <summary>Overshoots the end a little, then settles (a pop).</summary>
    EaseOutBack,

    /// <summary>Bounces on the end like a dropped ball.</summary>
    EaseOutBounce,

    /// <summary>Out and back: 0 → 1 at half time → 0 (a pulse).</summary>
    PingPong,
}
