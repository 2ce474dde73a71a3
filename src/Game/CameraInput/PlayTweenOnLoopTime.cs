using Engine.Core;
using Engine.UI;

namespace GameFramwork;

/// <summary>
/// Plays the tween group on its object from the start whenever the object is enabled and, with
/// <see cref="LoopTime"/> above 0, again every <see cref="LoopTime"/> seconds of game time while it stays enabled.
/// </summary>
public class PlayTweenOnLoopTime : Component
{
    public UITweenGroup? mTween;
    public float LoopTime;

    private float m_Elapsed;

    protected override void OnCreate() => mTween ??= GetComponent<UITweenGroup>();

    protected override void OnEnabled()
    {
        m_Elapsed = 0f;
        PlayGroup();
    }

    protected override void OnFrame()
    {
        if (!(LoopTime > 0f)) return;
        m_Elapsed += World.Clock.DeltaTime;
        if (m_Elapsed < LoopTime) return;
        // One replay per frame at most: a long pause does not fire a burst of restarts.
        m_Elapsed = m_Elapsed % LoopTime;
        PlayGroup();
    }

    private void PlayGroup()
    {
        if (mTween is not null && EngineObject.IsAlive(mTween)) mTween.Play();
    }
}
