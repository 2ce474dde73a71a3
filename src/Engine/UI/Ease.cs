namespace Engine.UI;

/// <summary>How a tween's progress maps to its values.</summary>
public enum Ease
{
    Linear,

    /// <summary>Starts slowly (quadratic).</summary>
    EaseIn,

    /// <summary>Ends slowly (quadratic).</summary>
    EaseOut,

    /// <summary>Starts and ends slowly (smooth step).</summary>
    EaseInOut,
}
