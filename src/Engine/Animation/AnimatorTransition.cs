namespace Engine.Animation;

/// <summary>
/// Goes from <see cref="From"/> (null: from any state) to <see cref="To"/>, cross-fading over
/// <see cref="Duration"/> seconds, once every integer parameter in <see cref="When"/> has its value there.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, IReadOnlyList<KeyValuePair<string, int>> When, float Duration = Animator.CrossFadeSeconds);
