using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Engine.Core;

namespace Engine.Templates;

/// <summary>How a value of a field type is read from a template and copied when an object is instantiated.</summary>
internal enum ValueKind
{
    /// <summary>Not a template field type (delegates, interfaces, System collections other than List).</summary>
    Unsupported,

    /// <summary>Copied by assignment: primitives, enums, strings, vectors, and structs made only of such values.</summary>
    Plain,

    /// <summary>An <see cref="ISharedAsset"/>: copies refer to the same asset.</summary>
    Shared,

    /// <summary>A scene object, transform or component: remapped to the copy when inside the copied tree.</summary>
    EngineRef,

    Array,

    List,

    /// <summary>A plain data class: a new instance with its template fields copied.</summary>
    DataClass,

    /// <summary>A struct holding something that needs more than assignment (a list, a reference).</summary>
    DataStruct,
}

internal static class ValueKinds
{
    /// <summary>Forgets the classes of an assembly being unloaded (a replaced script assembly).</summary>
    internal static void Forget(Func<Type, bool> belongs)
    {
        foreach (var type in s_Kinds.Keys)
            if (belongs(type)) s_Kinds.TryRemove(type, out _);
    }

    private static readonly ConcurrentDictionary<Type, ValueKind> s_Kinds = new();

    // Kinds being worked out, so a data class that refers to itself (a linked node) is not classified forever.
    [ThreadStatic] private static HashSet<Type>? t_InProgress;

    public static ValueKind Of(Type type)
    {
        if (s_Kinds.TryGetValue(type, out var kind)) return kind;
        var inProgress = t_InProgress ??= new HashSet<Type>();
        if (!inProgress.Add(type)) return ValueKind.DataClass; // only classes can be on a cycle
        try
        {
            kind = Classify(type);
        }
        finally
        {
            inProgress.Remove(type);
        }
        s_Kinds.TryAdd(type, kind);
        return kind;
    }

    /// <summary>Element type of an array or List&lt;T&gt; kind.</summary>
    public static Type ElementType(Type type) => type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];

    /// <summary>True when a value of this kind can be handed out as it is (no copy needed).</summary>
    public static bool IsImmutable(ValueKind kind) => kind is ValueKind.Plain or ValueKind.Shared;

    private static ValueKind Classify(Type type)
    {
        if (type.IsPointer || type.IsByRef || type.ContainsGenericParameters) return ValueKind.Unsupported;
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)) return ValueKind.Plain;
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
            return ValueKind.Plain;
        if (typeof(EngineObject).IsAssignableFrom(type)) return ValueKind.EngineRef;
        if (typeof(ISharedAsset).IsAssignableFrom(type)) return ValueKind.Shared;
        if (typeof(Delegate).IsAssignableFrom(type)) return ValueKind.Unsupported;
        if (type.IsArray)
            return type.GetArrayRank() == 1 && Of(type.GetElementType()!) != ValueKind.Unsupported
                ? ValueKind.Array
                : ValueKind.Unsupported;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return Of(type.GetGenericArguments()[0]) != ValueKind.Unsupported ? ValueKind.List : ValueKind.Unsupported;
        if (type.IsValueType)
        {
            if (Nullable.GetUnderlyingType(type) is { } inner)
                return Of(inner) == ValueKind.Plain ? ValueKind.Plain : ValueKind.Unsupported;
            bool plain = true;
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!IsImmutable(Of(field.FieldType))) plain = false;
            if (plain) return ValueKind.Plain;
            return IsSystemType(type) ? ValueKind.Unsupported : ValueKind.DataStruct;
        }
        if (type.IsInterface || type.IsAbstract || IsSystemType(type)) return ValueKind.Unsupported;
        return ValueKind.DataClass;
    }

    private static bool IsSystemType(Type type)
    {
        var ns = type.Namespace;
        return ns is not null && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) ||
                                  ns.StartsWith("Microsoft.", StringComparison.Ordinal));
    }
}
