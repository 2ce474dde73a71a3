using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Plays a set of tweens together: those of group <see cref="Group"/> on <see cref="Target"/> (its own object when
/// not set) and, with <see cref="IncludeChildren"/>, below it.
/// </summary>
public sealed class UITweenGroup : Component
{
    public SceneObject? Target;
    public int Group;
    public bool IncludeChildren = true;

    private readonly List<UITween> m_Tweens = new();

    /// <summary>Plays every tween of the group forward from its start.</summary>
    public void Play()
    {
        foreach (var tween in Collect()) tween.PlayForward();
    }

    public void ResetToBeginning()
    {
        foreach (var tween in Collect()) tween.ResetToBeginning();
    }

    /// <summary>The tweens of the group, in hierarchy order.</summary>
    public IReadOnlyList<UITween> Collect()
    {
        m_Tweens.Clear();
        var root = Target is not null && EngineObject.IsAlive(Target) ? Target : SceneObject;
        if (IncludeChildren) root.GetComponentsInChildren(m_Tweens, includeInactive: true);
        else root.GetComponents(m_Tweens);
        m_Tweens.RemoveAll(t => t.Group != Group);
        return m_Tweens;
    }
}
