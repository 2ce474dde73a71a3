using System.Numerics;

namespace Engine.UI;

/// <summary>Scales its object from <see cref="From"/> to <see cref="To"/> (local scale).</summary>
public sealed class UITweenScale : UITween
{
    public Vector3 From = Vector3.One;
    public Vector3 To = Vector3.One;

    protected override void Apply(float t) => Transform.LocalScale = Vector3.Lerp(From, To, t);

    /// <summary>Scales the object from its scale now to <paramref name="to"/>, starting at once.</summary>
    public static UITweenScale Begin(Core.SceneObject target, float duration, Vector3 to, Ease ease = Ease.Linear)
    {
        var tween = Prepare<UITweenScale>(target, duration, ease);
        tween.From = target.Transform.LocalScale;
        tween.To = to;
        tween.PlayForward();
        return tween;
    }
}
