using Engine.Core;

namespace Engine.Binding;

/// <summary>
/// Holds the <see cref="BindingContext"/> of a view (its object and everything below it, up to the next data
/// context down). Setting <see cref="Context"/> unbinds the bindings from the old context, calls
/// <see cref="BindingContext.ItemObjectInit"/>, binds every binding below (active or not) so each shows the current
/// value, then calls <see cref="BindingContext.RefreshAfterItemObjectBind"/>. A binding added later binds itself.
/// </summary>
public sealed class DataContext : Component
{
    private readonly List<ViewBinding> m_Bindings = new();
    private BindingContext? m_Context;

    public BindingContext? Context
    {
        get => m_Context;
        set => SetContext(value);
    }

    public void SetContext(BindingContext? context)
    {
        foreach (var b in m_Bindings) b.Unbind();
        m_Bindings.Clear();
        m_Context = context;
        if (context is null) return;
        Guard(context.ItemObjectInit);
        SceneObject.GetComponentsInChildren(m_Bindings, includeInactive: true);
        m_Bindings.RemoveAll(b => b.FindDataContext() != this);
        foreach (var b in m_Bindings) b.Bind(context);
        Guard(context.RefreshAfterItemObjectBind);
    }

    internal void Adopt(ViewBinding binding)
    {
        if (m_Context is null || m_Bindings.Contains(binding)) return;
        m_Bindings.Add(binding);
        binding.Bind(m_Context);
    }

    internal void Release(ViewBinding binding) => m_Bindings.Remove(binding);

    protected override void OnDestroyed() => SetContext(null);

    private void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { World.Log.Exception(e, this); }
    }
}
