using Engine.Core;
using Engine.UI;

namespace GameFramwork;

/// <summary>The tweens of a view element, set in the view, and restarts of three of them.</summary>
public class GetUITween : Component
{
    public UITweenPosition? tweenPosition;
    public UITweenPosition? tweenPositionFade;
    public UITweenAlpha? tweenAlpha;
    public UITweenAlpha? tweenAlphaFade;
    public UITweenScale? tweenNumScale;

    public void ResetPosition() => Restart(tweenPosition);

    public void ResetAlpha() => Restart(tweenAlpha);

    public void ResetNumScale() => Restart(tweenNumScale);

    private static void Restart(UITween? tween)
    {
        if (tween is null || !EngineObject.IsAlive(tween)) return;
        tween.ResetToBeginning();
        tween.PlayForward();
    }
}
