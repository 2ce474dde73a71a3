using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// The component types that templates may name: every concrete component type of the engine's own assembly and of
/// the assemblies added with <see cref="Register"/> (the game, the script assembly, a test assembly). A type is
/// named by its full name (nested types with '+' or '.') or by its simple name when exactly one registered type
/// has it. Assemblies are loaded for the whole process, so the table is too; it is safe to use from any thread.
/// </summary>
public static class ComponentTypes
{
    private static readonly object s_Lock = new();
    private static readonly HashSet<Assembly> s_Assemblies = new();
    private static readonly Dictionary<string, Type> s_ByFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> s_BySimpleName = new(StringComparer.Ordinal);

    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Adds the concrete component types of an assembly. Registering an assembly again does nothing; a
    /// type with the full name of one already known replaces it (a newer build of the same assembly).</summary>
    public static void Register(Assembly assembly)
    {
        lock (s_Lock)
        {
            if (!s_Assemblies.Add(assembly)) return;
            foreach (var type in LoadableTypes(assembly))
            {
                if (!IsTemplateComponent(type)) continue;
                var fullName = type.FullName!;
                if (s_ByFullName.TryGetValue(fullName, out var old)) Forget(old);
                s_ByFullName[fullName] = type;
                if (fullName.Contains('+')) s_ByFullName[fullName.Replace('+', '.')] = type;
                if (!s_BySimpleName.TryGetValue(type.Name, out var list))
                    s_BySimpleName[type.Name] = list = new List<Type>(1);
                list.Add(type);
            }
        }
    }

    /// <summary>Forgets the types of an assembly that is being unloaded (a replaced script assembly), so the table
    /// keeps nothing of it alive. Names that a newer assembly registered since stay with the newer types.</summary>
    public static void Unregister(Assembly assembly)
    {
        lock (s_Lock)
        {
            if (!s_Assemblies.Remove(assembly)) return;
            foreach (var (name, type) in s_ByFullName.ToArray())
                if (type.Assembly == assembly) s_ByFullName.Remove(name);
            foreach (var list in s_BySimpleName.Values) list.RemoveAll(t => t.Assembly == assembly);
        }
    }

    /// <summary>The component type of that name, or null when none or more than one matches.</summary>
    public static Type? Find(string name) => TryFind(name, out var type, out _) ? type : null;

    /// <summary>Looks a component type up; <paramref name="error"/> says why not when it fails.</summary>
    public static bool TryFind(string name, [NotNullWhen(true)] out Type? type, [NotNullWhen(false)] out string? error)
    {
        lock (s_Lock)
        {
            if (s_ByFullName.TryGetValue(name, out type))
            {
                error = null;
                return true;
            }
            if (s_BySimpleName.TryGetValue(name, out var list) && list.Count > 0)
            {
                if (list.Count == 1)
                {
                    type = list[0];
                    error = null;
                    return true;
                }
                var names = new List<string>(list.Count);
                foreach (var candidate in list) names.Add(candidate.FullName!);
                names.Sort(StringComparer.Ordinal);
                error = $"component type \"{name}\" is ambiguous; use the full name: {string.Join(", ", names)}";
                type = null;
                return false;
            }
        }
        error = $"unknown component type \"{name}\"";
        type = null;
        return false;
    }

    /// <summary>Concrete, non-generic component classes other than the transform, which every object has anyway.</summary>
    internal static bool IsTemplateComponent(Type type) =>
        typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters &&
        type != typeof(Transform);

    private static void Forget(Type type)
    {
        if (s_BySimpleName.TryGetValue(type.Name, out var list)) list.Remove(type);
        var fullName = type.FullName!;
        if (fullName.Contains('+')) s_ByFullName.Remove(fullName.Replace('+', '.'));
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types whose dependencies are missing cannot be components anyway; keep the rest.
            var loaded = new List<Type>();
            foreach (var type in e.Types)
                if (type is not null) loaded.Add(type);
            return loaded;
        }
    }
}
