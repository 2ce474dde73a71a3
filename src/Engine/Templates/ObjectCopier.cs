using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// What one copy of a live tree knows: which original became which copy. References to anything not in the map
/// (outside the copied tree) are kept as they are.
/// </summary>
internal sealed class CopyContext
{
    /// <summary>Data objects nested deeper than this are a cycle; the copy stops there.</summary>
    public const int MaxDepth = 64;

    public readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);

    /// <summary>Every copied component with its original, in creation order.</summary>
    public readonly List<(Component Source, Component Copy)> Pairs = new();
    public int Depth;
    public bool ReportedCycle;

    public T? Remap<T>(T? original) where T : EngineObject =>
        original is not null && Map.TryGetValue(original, out var copy) ? (T)copy : original;

    public void Reset()
    {
        Map.Clear();
        Pairs.Clear();
        Depth = 0;
        ReportedCycle = false;
    }
}

/// <summary>
/// Copies template fields from one live instance to another with code compiled once per type: plain values by
/// assignment, assets shared, references remapped, arrays, lists and data objects copied deeply. Fields that are
/// not template fields are left as the new instance's constructor made them.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>Forgets the classes of an assembly being unloaded (a replaced script assembly).</summary>
    internal static void Forget(Func<Type, bool> belongs)
    {
        foreach (var type in s_FieldCopiers.Keys)
            if (belongs(type)) s_FieldCopiers.TryRemove(type, out _);
    }

    private static readonly ConcurrentDictionary<Type, Action<object, object, CopyContext>> s_FieldCopiers = new();
    private static readonly MethodInfo s_Remap = typeof(CopyContext).GetMethod(nameof(CopyContext.Remap))!;
    private static readonly MethodInfo s_CopyArray = typeof(ObjectCopier).GetMethod(nameof(CopyArray))!;
    private static readonly MethodInfo s_CopyList = typeof(ObjectCopier).GetMethod(nameof(CopyList))!;
    private static readonly MethodInfo s_CopyClass = typeof(ObjectCopier).GetMethod(nameof(CopyClass))!;
    private static readonly MethodInfo s_CopyStruct = typeof(ObjectCopier).GetMethod(nameof(CopyStruct))!;

    /// <summary>Copies the template fields of a source into a target, both of exactly <paramref name="type"/>.</summary>
    public static Action<object, object, CopyContext> FieldCopier(Type type) =>
        s_FieldCopiers.GetOrAdd(type, CompileFieldCopier);

    public static T[]? CopyArray<T>(T[]? source, CopyContext context)
    {
        if (source is null) return null;
        if (ValueCopy<T>.IsImmutable) return (T[])source.Clone();
        var copy = new T[source.Length];
        var element = ValueCopy<T>.Copy;
        for (int i = 0; i < source.Length; i++) copy[i] = element(source[i], context);
        return copy;
    }

    public static List<T>? CopyList<T>(List<T>? source, CopyContext context)
    {
        if (source is null) return null;
        if (ValueCopy<T>.IsImmutable) return new List<T>(source);
        var copy = new List<T>(source.Count);
        var element = ValueCopy<T>.Copy;
        for (int i = 0; i < source.Count; i++) copy.Add(element(source[i], context));
        return copy;
    }

    /// <summary>A new instance of the source's own class (it may derive from <typeparamref name="T"/>).</summary>
    public static T? CopyClass<T>(T? source, CopyContext context) where T : class
    {
        if (source is null) return null;
        if (context.Depth >= CopyContext.MaxDepth)
        {
            if (!context.ReportedCycle)
            {
                context.ReportedCycle = true;
                Diagnostics.Log.Error($"Copying stopped at a {typeof(T).Name} nested {CopyContext.MaxDepth} deep: " +
                                      "data objects that refer to each other in a cycle are not copied");
            }
            return null;
        }
        var type = source.GetType();
        var copy = (T)InstanceFactory.ForData(type)();
        context.Depth++;
        try
        {
            FieldCopier(type)(source, copy, context);
        }
        finally
        {
            context.Depth--;
        }
        return copy;
    }

    public static T CopyStruct<T>(T source, CopyContext context) where T : struct => StructCopy<T>.Copy(source, context);

    /// <summary>The expression that copies <paramref name="value"/> of <paramref name="type"/> for a new tree.</summary>
    internal static Expression CopyExpression(Type type, Expression value, Expression context) => ValueKinds.Of(type) switch
    {
        ValueKind.EngineRef => Expression.Call(context, s_Remap.MakeGenericMethod(type), value),
        ValueKind.Array => Expression.Call(s_CopyArray.MakeGenericMethod(type.GetElementType()!), value, context),
        ValueKind.List => Expression.Call(s_CopyList.MakeGenericMethod(type.GetGenericArguments()[0]), value, context),
        ValueKind.DataClass => Expression.Call(s_CopyClass.MakeGenericMethod(type), value, context),
        ValueKind.DataStruct => Expression.Call(s_CopyStruct.MakeGenericMethod(type), value, context),
        _ => value,
    };

    private static Action<object, object, CopyContext> CompileFieldCopier(Type type)
    {
        var source = Expression.Parameter(typeof(object), "source");
        var target = Expression.Parameter(typeof(object), "target");
        var context = Expression.Parameter(typeof(CopyContext), "context");
        var typedSource = Expression.Variable(type, "from");
        var typedTarget = Expression.Variable(type, "to");
        var body = new List<Expression>
        {
            Expression.Assign(typedSource, Expression.Convert(source, type)),
            Expression.Assign(typedTarget, Expression.Convert(target, type)),
        };
        foreach (var field in TemplateFieldTable.For(type).Fields)
        {
            var read = Expression.Field(typedSource, field.Info);
            body.Add(Expression.Assign(Expression.Field(typedTarget, field.Info),
                CopyExpression(field.FieldType, read, context)));
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, object, CopyContext>>(
            Expression.Block(new[] { typedSource, typedTarget }, body), source, target, context).Compile();
    }

    /// <summary>Per-type copy of one value, for the elements of arrays and lists.</summary>
    private static class ValueCopy<T>
    {
        public static readonly bool IsImmutable = ValueKinds.IsImmutable(ValueKinds.Of(typeof(T)));
        public static readonly Func<T, CopyContext, T> Copy = Compile();

        private static Func<T, CopyContext, T> Compile()
        {
            var value = Expression.Parameter(typeof(T), "value");
            var context = Expression.Parameter(typeof(CopyContext), "context");
            return Expression.Lambda<Func<T, CopyContext, T>>(CopyExpression(typeof(T), value, context), value, context)
                .Compile();
        }
    }

    /// <summary>A struct copied by value, then its fields that hold lists, references or data copied deeply.</summary>
    private static class StructCopy<T> where T : struct
    {
        public static readonly Func<T, CopyContext, T> Copy = Compile();

        private static Func<T, CopyContext, T> Compile()
        {
            var source = Expression.Parameter(typeof(T), "source");
            var context = Expression.Parameter(typeof(CopyContext), "context");
            var result = Expression.Variable(typeof(T), "result");
            var body = new List<Expression> { Expression.Assign(result, source) };
            foreach (var field in TemplateFieldTable.For(typeof(T)).Fields)
            {
                if (ValueKinds.IsImmutable(field.Kind)) continue;
                body.Add(Expression.Assign(Expression.Field(result, field.Info),
                    CopyExpression(field.FieldType, Expression.Field(source, field.Info), context)));
            }
            body.Add(result);
            return Expression.Lambda<Func<T, CopyContext, T>>(Expression.Block(new[] { result }, body), source, context)
                .Compile();
        }
    }
}
