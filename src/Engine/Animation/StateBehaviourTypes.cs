using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Finds the <see cref="AnimationStateBehaviour"/> classes a controller names, by full name or by a simple name
/// that only one loaded class has, among every assembly loaded in the process (the engine, the game, the script
/// assembly once loaded). Safe from any thread.
/// </summary>
public static class StateBehaviourTypes
{
    private static readonly ConcurrentDictionary<string, Type> s_Found = new(StringComparer.Ordinal);

    /// <summary>The behaviour class of that name; null with <paramref name="error"/> saying why.</summary>
    public static Type? Find(string name, out string? error)
    {
        error = null;
        if (s_Found.TryGetValue(name, out var cached)) return cached;
        var matches = new List<Type>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            foreach (var type in Types(assembly))
            {
                if (!typeof(AnimationStateBehaviour).IsAssignableFrom(type) || type.IsAbstract) continue;
                if (type.FullName == name || type.FullName?.Replace('+', '.') == name)
                {
                    s_Found[name] = type;
                    return type;
                }
                if (type.Name == name) matches.Add(type);
            }
        }
        if (matches.Count == 1 && matches[0].GetConstructor(Type.EmptyTypes) is not null)
        {
            s_Found[name] = matches[0];
            return matches[0];
        }
        error = matches.Count == 0
            ? $"unknown state behaviour type \"{name}\""
            : matches.Count > 1
                ? $"state behaviour type \"{name}\" is ambiguous; use the full name: {string.Join(", ", matches.Select(m => m.FullName).Order(StringComparer.Ordinal))}"
                : $"state behaviour type \"{name}\" has no parameterless constructor";
        return null;
    }

    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null).ToArray()!;
        }
    }
}
