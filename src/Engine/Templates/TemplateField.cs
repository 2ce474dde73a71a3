using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Templates;

/// <summary>One template field of a type, with a setter compiled on first use.</summary>
internal sealed class TemplateField
{
    private Action<object, object?>? m_Setter;

    public TemplateField(string name, FieldInfo info, Type owner)
    {
        Name = name;
        Info = info;
        Owner = owner;
        Kind = ValueKinds.Of(info.FieldType);
    }

    /// <summary>The name templates use (a backing field goes by its property's name).</summary>
    public string Name { get; }

    public FieldInfo Info { get; }

    /// <summary>The type whose table holds the field (may derive from the declaring type).</summary>
    public Type Owner { get; }

    public Type FieldType => Info.FieldType;

    public ValueKind Kind { get; }

    /// <summary>Stores a value (boxed for value types) into an instance; for a struct owner, into its box.</summary>
    public Action<object, object?> Setter => m_Setter ??= CompileSetter();

    private Action<object, object?> CompileSetter()
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        // Unbox gives the box's own storage, so a struct is changed in place inside its box.
        Expression instance = Owner.IsValueType ? Expression.Unbox(target, Owner) : Expression.Convert(target, Owner);
        var body = Expression.Assign(Expression.Field(instance, Info), Expression.Convert(value, FieldType));
        return Expression.Lambda<Action<object, object?>>(body, target, value).Compile();
    }
}
