using Engine.Rendering;

namespace Engine.UI;

/// <summary>Changes the colour of the graphics on its object (and below it, with <see cref="IncludeChildren"/>) from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class UITweenColor : UITween
{
    public Color From = Color.White;
    public Color To = Color.White;
    public bool IncludeChildren;

    private readonly List<UIGraphic> m_Graphics = new();

    protected override void Apply(float t)
    {
        var color = Color.Lerp(From, To, t);
        m_Graphics.Clear();
        if (IncludeChildren) SceneObject.GetComponentsInChildren(m_Graphics, includeInactive: true);
        else SceneObject.GetComponents(m_Graphics);
        foreach (var g in m_Graphics) g.Color = color;
    }

    /// <summary>Changes the object's graphics from the colour of the first of them now to <paramref name="to"/>, starting at once.</summary>
    public static UITweenColor Begin(Core.SceneObject target, float duration, Color to, Ease ease = Ease.Linear)
    {
        var tween = Prepare<UITweenColor>(target, duration, ease);
        tween.From = target.GetComponent<UIGraphic>()?.Color ?? Color.White;
        tween.To = to;
        tween.PlayForward();
        return tween;
    }
}
