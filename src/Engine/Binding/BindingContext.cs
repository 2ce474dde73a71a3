using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Binding;

/// <summary>
/// The data behind a view: its public fields and properties of type <see cref="BindableProperty{T}"/> are what
/// bindings name by <see cref="ViewBinding.Path"/>, and its public methods without parameters are what click bindings
/// call. Views get one through a <see cref="DataContext"/>, which calls <see cref="ItemObjectInit"/> before it binds
/// the view's bindings and <see cref="RefreshAfterItemObjectBind"/> after they took the current values. A context
/// may stand for another object (<see cref="Source"/>) whose members are looked up instead.
/// </summary>
public class BindingContext
{
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> s_Members = new();

    /// <summary>The object whose members bindings look up: the context itself unless it stands for another.</summary>
    public virtual object Source => this;

    /// <summary>Before the bindings of a view are bound to this context.</summary>
    public virtual void ItemObjectInit() { }

    /// <summary>After the bindings of a view have been bound to this context and shown its values.</summary>
    public virtual void RefreshAfterItemObjectBind() { }

    /// <summary>The notifying property named <paramref name="name"/> on <see cref="Source"/>, or null.</summary>
    public IBindableProperty? FindProperty(string name)
    {
        var source = Source;
        return Member(source.GetType(), name) switch
        {
            FieldInfo f when typeof(IBindableProperty).IsAssignableFrom(f.FieldType) => f.GetValue(source) as IBindableProperty,
            PropertyInfo p when typeof(IBindableProperty).IsAssignableFrom(p.PropertyType) => p.GetValue(source) as IBindableProperty,
            _ => null,
        };
    }

    /// <summary>A call of the public method without parameters named <paramref name="name"/> on <see cref="Source"/>, or null.</summary>
    public Action? FindCommand(string name)
    {
        var source = Source;
        var method = source.GetType().GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (method is null) return null;
        return () => method.Invoke(source, null);
    }

    private static MemberInfo? Member(Type type, string name) => s_Members.GetOrAdd((type, name), static key =>
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        return (MemberInfo?)key.Item1.GetField(key.Item2, flags) ?? key.Item1.GetProperty(key.Item2, flags);
    });
}
