using System.Numerics;

namespace Engine.UI;

/// <summary>Moves its object's local position from <see cref="From"/> to <see cref="To"/> (on a rect, the move becomes its anchored position).</summary>
public sealed class UITweenPosition : UITween
{
    public Vector3 From;
    public Vector3 To;

    protected override void Apply(float t) => Transform.LocalPosition = Vector3.Lerp(From, To, t);

    /// <summary>Moves the object from where it is now to <paramref name="to"/> (local), starting at once.</summary>
    public static UITweenPosition Begin(Core.SceneObject target, float duration, Vector3 to, Ease ease = Ease.Linear)
    {
        var tween = Prepare<UITweenPosition>(target, duration, ease);
        tween.From = target.Transform.LocalPosition;
        tween.To = to;
        tween.PlayForward();
        return tween;
    }
}
