namespace Engine.UI;

/// <summary>
/// Base of the tweens: a value moved from a start to an end over <see cref="Duration"/> seconds after
/// <see cref="Delay"/>, shaped by <see cref="Ease"/>. <see cref="PlayForward"/> plays from the start (the start value
/// is applied at once, and held through the delay); <see cref="ResetToBeginning"/> stops and puts the start value
/// back. Tweens advance in the per-frame phase, by unscaled time unless <see cref="UseUnscaledTime"/> is cleared.
/// <see cref="Group"/> lets a <see cref="UITweenGroup"/> play some tweens of a tree and not others.
/// </summary>
public abstract class UITween : Core.Component
{
    public float Duration = 1f;
    public float Delay;
    public Ease Ease;

    /// <summary>A shape of its own for the progress (0..1 in; 0 start, 1 end out, may overshoot); takes the place of <see cref="Ease"/>.</summary>
    public Func<float, float>? Curve;

    public bool UseUnscaledTime = true;

    /// <summary>Play forward from the start each time the component is enabled.</summary>
    public bool PlayOnEnable;

    public int Group;

    private readonly UIEvent m_OnFinished = new();
    private float m_Elapsed;
    private bool m_Playing;

    public bool IsPlaying => m_Playing;

    /// <summary>Raw progress 0..1 (before easing) as last applied.</summary>
    public float Progress { get; private set; }

    /// <summary>Raised when a play reaches the end.</summary>
    public UIEvent OnFinished => m_OnFinished;

    public void PlayForward()
    {
        m_Elapsed = 0f;
        m_Playing = true;
        Sample(0f);
        if (Duration <= 0f && Delay <= 0f) Finish();
    }

    public void ResetToBeginning()
    {
        m_Playing = false;
        m_Elapsed = 0f;
        Sample(0f);
    }

    /// <summary>Applies the value at raw progress <paramref name="progress"/> (0..1).</summary>
    public void Sample(float progress)
    {
        Progress = float.IsFinite(progress) ? Math.Clamp(progress, 0f, 1f) : 0f;
        Apply(Curve is not null ? Curve(Progress) : Shape(Ease, Progress));
    }

    public static float Shape(Ease ease, float t) => ease switch
    {
        Ease.EaseIn => t * t,
        Ease.EaseOut => 1f - (1f - t) * (1f - t),
        Ease.EaseInOut => t * t * (3f - 2f * t),
        Ease.EaseInCubic => t * t * t,
        Ease.EaseOutCubic => 1f - (1f - t) * (1f - t) * (1f - t),
        Ease.EaseInOutSine => 0.5f - 0.5f * MathF.Cos(MathF.PI * t),
        Ease.EaseOutBack => 1f + 2.70158f * MathF.Pow(t - 1f, 3) + 1.70158f * MathF.Pow(t - 1f, 2),
        Ease.EaseOutBounce => Bounce(t),
        Ease.PingPong => 1f - MathF.Abs(2f * t - 1f),
        _ => t,
    };

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d) return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }

    /// <summary>The tween of type <typeparamref name="T"/> on the object (added when missing), set to play once over <paramref name="duration"/>.</summary>
    protected static T Prepare<T>(Core.SceneObject target, float duration, Ease ease) where T : UITween, new()
    {
        var tween = target.GetComponent<T>() ?? target.AddComponent<T>();
        tween.Duration = duration;
        tween.Delay = 0f;
        tween.Ease = ease;
        tween.Curve = null;
        return tween;
    }

    /// <summary>Puts the value for eased progress <paramref name="t"/> (0 start, 1 end) on the object.</summary>
    protected abstract void Apply(float t);

    protected override void OnEnabled()
    {
        if (PlayOnEnable) PlayForward();
    }

    protected override void OnFrame()
    {
        if (!m_Playing) return;
        m_Elapsed += UseUnscaledTime ? World.Clock.UnscaledDeltaTime : World.Clock.DeltaTime;
        if (m_Elapsed < Delay) return;
        if (Duration <= 0f || m_Elapsed - Delay >= Duration)
        {
            Finish();
            return;
        }
        Sample((m_Elapsed - Delay) / Duration);
    }

    private void Finish()
    {
        m_Playing = false;
        Sample(1f);
        m_OnFinished.Invoke();
    }
}
