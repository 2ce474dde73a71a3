using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Templates;

/// <summary>Compiled "new T()" per type, so making components and data objects costs no reflection per copy.</summary>
internal static class InstanceFactory
{
    /// <summary>Forgets the classes of an assembly being unloaded (a replaced script assembly).</summary>
    internal static void Forget(Func<Type, bool> belongs)
    {
        foreach (var type in s_Constructors.Keys)
            if (belongs(type)) s_Constructors.TryRemove(type, out _);
    }

    private static readonly ConcurrentDictionary<Type, Func<object>?> s_Constructors = new();

    /// <summary>A factory using the parameterless constructor (of any visibility), or null when there is none.</summary>
    public static Func<object>? WithConstructor(Type type) => s_Constructors.GetOrAdd(type, Compile);

    /// <summary>For data objects: the parameterless constructor, or an instance with no constructor run when the
    /// type has none (a struct always has its default).</summary>
    public static Func<object> ForData(Type type)
    {
        var factory = WithConstructor(type);
        if (factory is not null) return factory;
        return () => RuntimeHelpers.GetUninitializedObject(type);
    }

    private static Func<object>? Compile(Type type)
    {
        if (type.IsAbstract || type.ContainsGenericParameters) return null;
        Expression create;
        if (type.IsValueType)
        {
            create = Expression.Convert(Expression.New(type), typeof(object));
        }
        else
        {
            var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                Type.EmptyTypes);
            if (constructor is null) return null;
            create = Expression.New(constructor);
        }
        return Expression.Lambda<Func<object>>(create).Compile();
    }
}
