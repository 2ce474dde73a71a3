using System.Numerics;

namespace Engine.UI;

/// <summary>Moves its object's local position from <see cref="From"/> to <see cref="To"/> (on a rect, the move becomes its anchored position).</summary>
public sealed class UITweenPosition : UITween
{
    public Vector3 From;
    public Vector3 To;

    protected override void Apply(float t) => Transform.LocalPosition = Vector3.Lerp(From, To, t);
}
