namespace Engine.UI;

/// <summary>Fades the alpha of the graphics on its object (and below it, with <see cref="IncludeChildren"/>) from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class UITweenAlpha : UITween
{
    public float From = 1f;
    public float To = 1f;
    public bool IncludeChildren;

    private readonly List<UIGraphic> m_Graphics = new();

    protected override void Apply(float t)
    {
        float alpha = From + (To - From) * t;
        m_Graphics.Clear();
        if (IncludeChildren) SceneObject.GetComponentsInChildren(m_Graphics, includeInactive: true);
        else SceneObject.GetComponents(m_Graphics);
        foreach (var g in m_Graphics) g.Color = g.Color.WithAlpha(alpha);
    }

    /// <summary>Fades the object's graphics from the alpha of the first of them now to <paramref name="to"/>, starting at once.</summary>
    public static UITweenAlpha Begin(Core.SceneObject target, float duration, float to, Ease ease = Ease.Linear)
    {
        var tween = Prepare<UITweenAlpha>(target, duration, ease);
        tween.From = target.GetComponent<UIGraphic>()?.Color.A ?? 1f;
        tween.To = to;
        tween.PlayForward();
        return tween;
    }
}
