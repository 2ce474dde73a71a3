using System.Numerics;

namespace Engine.UI;

/// <summary>Scales its object from <see cref="From"/> to <see cref="To"/> (local scale).</summary>
public sealed class UITweenScale : UITween
{
    public Vector3 From = Vector3.One;
    public Vector3 To = Vector3.One;

    protected override void Apply(float t) => Transform.LocalScale = Vector3.Lerp(From, To, t);
}
