using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace GameFramwork;

/// <summary>
/// Called by a view when the collection it shows changes: slides the element from where it stands to its home
/// (local zero) and plays the tween group, each when set.
/// </summary>
public class PlayTweenOnCollectionChange : Component
{
    public UITweenGroup? UIPlayTween;
    public UITweenPosition? TweenPosition;

    protected Transform? m_TweenTransform;

    protected override void OnCreate()
    {
        if (TweenPosition is not null) m_TweenTransform = TweenPosition.Transform;
    }

    /// <summary>The arguments say what changed; the motion is the same whatever it was.</summary>
    public void PlayTween(object? from, object? to, int currentIndex)
    {
        if (TweenPosition is not null && EngineObject.IsAlive(TweenPosition))
        {
            m_TweenTransform ??= TweenPosition.Transform;
            TweenPosition.From = m_TweenTransform.LocalPosition;
            TweenPosition.To = Vector3.Zero;
            TweenPosition.ResetToBeginning();
            TweenPosition.PlayForward();
        }
        if (UIPlayTween is not null && EngineObject.IsAlive(UIPlayTween)) UIPlayTween.Play();
    }
}
