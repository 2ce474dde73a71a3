using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// The template fields of a type, worked out once per type: public instance fields that are not readonly and not
/// [NonSerialized], and non-public ones marked [TemplateField], of a type templates can express, base classes
/// included (the engine's own component bases contribute none). Properties are not template fields.
/// </summary>
internal sealed class TemplateFieldTable
{
    /// <summary>Forgets the classes of an assembly being unloaded (a replaced script assembly).</summary>
    internal static void Forget(Func<Type, bool> belongs)
    {
        foreach (var type in s_Tables.Keys)
            if (belongs(type)) s_Tables.TryRemove(type, out _);
    }

    private static readonly ConcurrentDictionary<Type, TemplateFieldTable> s_Tables = new();
    private readonly Dictionary<string, TemplateField> m_ByName;

    private TemplateFieldTable(Type type, TemplateField[] fields)
    {
        Type = type;
        Fields = fields;
        m_ByName = new Dictionary<string, TemplateField>(fields.Length, StringComparer.Ordinal);
        foreach (var field in fields) m_ByName[field.Name] = field;
    }

    public Type Type { get; }

    /// <summary>Base class fields first, each class's fields in declaration order.</summary>
    public TemplateField[] Fields { get; }

    public static TemplateFieldTable For(Type type) => s_Tables.GetOrAdd(type, Build);

    public TemplateField? Find(string name) => m_ByName.GetValueOrDefault(name);

    /// <summary>Why <paramref name="name"/> is not a template field of the type, for error messages.</summary>
    public string Explain(string name)
    {
        for (var t = Type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var field = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                         BindingFlags.DeclaredOnly);
            if (field is null) continue;
            if (field.IsInitOnly) return $"field \"{name}\" of {Type.Name} is readonly";
            if (field.IsDefined(typeof(NonSerializedAttribute), false))
                return $"field \"{name}\" of {Type.Name} is marked [NonSerialized]";
            if (!field.IsPublic && field.GetCustomAttribute<TemplateFieldAttribute>() is null)
                return $"field \"{name}\" of {Type.Name} is not public and not marked [TemplateField]";
            return $"field \"{name}\" of {Type.Name} has type {field.FieldType.Name}, which templates cannot set";
        }
        if (Type.GetProperty(name) is not null) return $"\"{name}\" is a property of {Type.Name}, not a field";
        return $"unknown field \"{name}\" on {Type.FullName}";
    }

    private static TemplateFieldTable Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject);
             t = t.BaseType)
            chain.Add(t);
        chain.Reverse();

        var fields = new List<TemplateField>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Most derived first for names, so a field hidden with "new" is set on the derived class.
        var byName = new Dictionary<string, TemplateField>(StringComparer.Ordinal);
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            foreach (var info in chain[i].GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                                    BindingFlags.DeclaredOnly))
            {
                if (!IsTemplateField(info)) continue;
                var name = TemplateName(info);
                if (!seen.Add(name)) continue;
                byName[name] = new TemplateField(name, info, type);
            }
        }
        foreach (var t in chain)
            foreach (var info in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                             BindingFlags.DeclaredOnly))
                if (byName.TryGetValue(TemplateName(info), out var field) && field.Info == info) fields.Add(field);
        return new TemplateFieldTable(type, fields.ToArray());
    }

    private static bool IsTemplateField(FieldInfo info)
    {
        if (info.IsStatic || info.IsInitOnly || info.IsLiteral) return false;
        if (info.IsDefined(typeof(NonSerializedAttribute), false)) return false;
        if (!info.IsPublic && info.GetCustomAttribute<TemplateFieldAttribute>() is null) return false;
        return ValueKinds.Of(info.FieldType) != ValueKind.Unsupported;
    }

    private static string TemplateName(FieldInfo info)
    {
        var name = info.Name;
        // "<Speed>k__BackingField" is the storage of the auto-property Speed.
        if (name.Length > 2 && name[0] == '<')
        {
            int end = name.IndexOf(">k__BackingField", StringComparison.Ordinal);
            if (end > 1) return name[1..end];
        }
        return name;
    }
}
