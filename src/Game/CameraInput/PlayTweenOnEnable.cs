using Engine.Core;
using Engine.UI;

namespace GameFramwork;

/// <summary>
/// Plays the tween group on its object from the start whenever the object is enabled; with <see cref="ExistTime"/>
/// above 0 the object switches itself off that many seconds of real (unscaled) time later.
/// </summary>
public class PlayTweenOnEnable : Component
{
    public UITweenGroup? mTween;
    public float ExistTime;

    private float m_OffAt = -1f;

    protected override void OnCreate() => mTween ??= GetComponent<UITweenGroup>();

    protected override void OnEnabled()
    {
        if (mTween is not null && EngineObject.IsAlive(mTween)) mTween.Play();
        m_OffAt = ExistTime > 0f ? World.Clock.UnscaledTime + ExistTime : -1f;
    }

    protected override void OnFrame()
    {
        if (m_OffAt < 0f || World.Clock.UnscaledTime < m_OffAt) return;
        m_OffAt = -1f;
        SceneObject.SetActive(false);
    }
}
