using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

/// <summary>
/// The shape of a weapon-visibility behaviour: the named child is shown inside the open window of frames
/// (StartFrame, EndFrame) of TotalFrame when Invert is set, hidden there otherwise, and the other way round outside.
/// </summary>
public sealed class ChildVisibleWindow : AnimationStateBehaviour
{
    public string Child = "";
    public bool Invert;
    public int StartFrame, EndFrame, TotalFrame = 30;

    private SceneObject? Target => Animator?.SceneObject.FindDescendant(Child);

    public override void OnStateUpdate(float normalizedTime)
    {
        if (Target is not { } target) return;
        bool inside = (float)StartFrame / TotalFrame < normalizedTime && normalizedTime < (float)EndFrame / TotalFrame;
        bool active = inside ? Invert : !Invert;
        if (target.ActiveSelf != active) target.SetActive(active);
    }

    public override void OnStateExit() => Target?.SetActive(!Invert);
}
