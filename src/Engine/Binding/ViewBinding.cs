using Engine.Core;

namespace Engine.Binding;

/// <summary>
/// Base of the components that tie a view piece to a property of the nearest <see cref="DataContext"/>'s context,
/// named by <see cref="Path"/>. Bound while the context is set, whether the object is active or not (a visibility
/// binding hides its own object and must still hear the property). A binding added to a view whose context is set
/// binds itself at its first frame. A missing property is logged once per bind.
/// </summary>
public abstract class ViewBinding : Component
{
    public string Path = "";

    private IBindableProperty? m_Property;
    private BindingContext? m_Context;

    protected IBindableProperty? Property => m_Property;

    protected BindingContext? BoundContext => m_Context;

    internal DataContext? FindDataContext() => GetComponentInParent<DataContext>(includeInactive: true);

    // From the first frame, so that fields set after the add (the path, the view piece) are in place.
    protected override void OnFirstFrame() => FindDataContext()?.Adopt(this);

    protected override void OnDestroyed()
    {
        Unbind();
        FindDataContext()?.Release(this);
    }

    internal void Bind(BindingContext context)
    {
        Unbind();
        m_Context = context;
        if (!BindsProperty)
        {
            OnBound(null);
            return;
        }
        m_Property = context.FindProperty(Path);
        if (m_Property is null)
        {
            World.Log.Warning($"Binding on \"{SceneObject.Name}\": the context {context.Source.GetType().Name} has no property \"{Path}\"", this);
            return;
        }
        OnBound(m_Property);
    }

    internal void Unbind()
    {
        if (m_Context is null) return;
        OnUnbound(m_Property);
        m_Property = null;
        m_Context = null;
    }

    /// <summary>Whether <see cref="Path"/> names a property (a click binding names a method).</summary>
    protected virtual bool BindsProperty => true;

    /// <summary>Subscribe and show the current value.</summary>
    protected abstract void OnBound(IBindableProperty? property);

    protected abstract void OnUnbound(IBindableProperty? property);
}
