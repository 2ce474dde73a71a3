using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// The objects and components made so far by one instantiate of a template tree, indexed like the tree's nodes
/// and component slots, so references inside the tree resolve to the new copies.
/// </summary>
internal sealed class BuildContext
{
    public BuildContext(SceneObject[] objects, Component?[] components)
    {
        Objects = objects;
        Components = components;
    }

    public SceneObject[] Objects { get; }

    public Component?[] Components { get; }
}

/// <summary>
/// A field value of a template, converted from JSON once when the file is read. Building it for an instantiate
/// makes what must be fresh (arrays, lists, data objects) and hands out what can be shared (numbers, strings,
/// assets, boxed plain structs).
/// </summary>
internal abstract class TemplateValue
{
    public abstract object? Build(BuildContext context);
}

/// <summary>A value every copy can share: plain values (boxed once), strings, assets, null.</summary>
internal sealed class ConstantValue(object? value) : TemplateValue
{
    public object? Value { get; } = value;

    public override object? Build(BuildContext context) => Value;
}

/// <summary>An array of plain values: each copy gets a clone of the array read from the file.</summary>
internal sealed class ClonedArrayValue(Array prototype) : TemplateValue
{
    public override object? Build(BuildContext context) => prototype.Clone();
}

internal sealed class ArrayValue<T>(TemplateValue[] items) : TemplateValue
{
    public override object? Build(BuildContext context)
    {
        var array = new T[items.Length];
        for (int i = 0; i < items.Length; i++) array[i] = (T)items[i].Build(context)!;
        return array;
    }
}

/// <summary>A list of plain values: each copy gets a new list filled from the values read from the file.</summary>
internal sealed class PlainListValue<T>(T[] items) : TemplateValue
{
    public override object? Build(BuildContext context) => new List<T>(items);
}

internal sealed class ListValue<T>(TemplateValue[] items) : TemplateValue
{
    public override object? Build(BuildContext context)
    {
        var list = new List<T>(items.Length);
        for (int i = 0; i < items.Length; i++) list.Add((T)items[i].Build(context)!);
        return list;
    }
}

/// <summary>A plain data class or struct written as a JSON object of its fields; a struct is built in its box.</summary>
internal sealed class DataValue(Func<object> factory, FieldAssignment[] fields) : TemplateValue
{
    public override object? Build(BuildContext context)
    {
        var target = factory();
        FieldAssignment.ApplyAll(fields, target, context);
        return target;
    }
}

internal enum RefTarget
{
    Object,
    Transform,
    Component,
}

/// <summary>A reference by path to an object of the tree, its transform or one of its components; the reader fills
/// in the node and slot once the whole tree is known.</summary>
internal sealed class RefValue : TemplateValue
{
    public RefTarget Target;
    public int Node;
    public int Slot;

    public override object? Build(BuildContext context) => Target switch
    {
        RefTarget.Object => context.Objects[Node],
        RefTarget.Transform => context.Objects[Node].Transform,
        _ => context.Components[Slot],
    };
}

/// <summary>A field of a component or data object and the value the template gives it.</summary>
internal readonly struct FieldAssignment(TemplateField field, TemplateValue value)
{
    private readonly Action<object, object?> m_Set = field.Setter;

    public TemplateField Field { get; } = field;

    public TemplateValue Value { get; } = value;

    public static void ApplyAll(FieldAssignment[] fields, object target, BuildContext context)
    {
        for (int i = 0; i < fields.Length; i++)
        {
            ref readonly var f = ref fields[i];
            f.m_Set(target, f.Value.Build(context));
        }
    }
}
