using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace GameFramwork;

/// <summary>
/// How the table reader fills rows of one class: its settable public instance fields (a field hidden by one of the
/// same name in a derived class is left out), found by exact name. Made once per class for the process.
/// </summary>
internal sealed class RowClass
{
    /// <summary>Forgets the classes of an assembly being unloaded (a replaced script assembly).</summary>
    internal static void Forget(Func<Type, bool> belongs)
    {
        foreach (var type in s_Cache.Keys)
            if (belongs(type)) s_Cache.TryRemove(type, out _);
    }

    private const int StackNameLimit = 128;
    private static readonly ConcurrentDictionary<Type, RowClass> s_Cache = new();

    private readonly Dictionary<string, RowField> m_ByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RowField>.AlternateLookup<ReadOnlySpan<char>> m_Lookup;
    private readonly Func<object> m_Create;

    private RowClass(Type type)
    {
        Type = type;
        var fields = new List<RowField>();
        for (var level = type; level is not null && level != typeof(object); level = level.BaseType)
        {
            foreach (var field in level.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.FieldType.IsPointer || field.FieldType.IsByRefLike ||
                    field.FieldType.ContainsGenericParameters || m_ByName.ContainsKey(field.Name)) continue;
                var bound = RowField.For(field, fields.Count);
                fields.Add(bound);
                m_ByName.Add(field.Name, bound);
            }
        }
        Fields = fields.ToArray();
        m_Lookup = m_ByName.GetAlternateLookup<ReadOnlySpan<char>>();
        m_Create = MakeCreate(type);
    }

    /// <summary>The constructor called straight (a table makes thousands of rows); reflection where code cannot be emitted.</summary>
    private static Func<object> MakeCreate(Type type)
    {
        var constructor = type.IsValueType ? null
            : type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (constructor is null || type.IsAbstract || !RuntimeFeature.IsDynamicCodeSupported)
            return () => Activator.CreateInstance(type, nonPublic: true)!;
        var method = new DynamicMethod("Create" + type.Name, typeof(object), Type.EmptyTypes, type.Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Newobj, constructor);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object>>();
    }

    public Type Type { get; }

    public RowField[] Fields { get; }

    public static RowClass For(Type type) => s_Cache.GetOrAdd(type, static t => new RowClass(t));

    /// <summary>A new row, as its parameterless constructor makes it.</summary>
    public object Create() => m_Create();

    /// <summary>The field named by the property name the reader is on, or null; <paramref name="guess"/> is tried
    /// first (rows of one table usually list their keys in one order).</summary>
    public RowField? Find(ref Utf8JsonReader reader, RowField? guess)
    {
        if (guess is not null && reader.ValueTextEquals(guess.Utf8Name)) return guess;
        if (reader.ValueIsEscaped || reader.HasValueSequence || reader.ValueSpan.Length > StackNameLimit)
            return m_ByName.GetValueOrDefault(reader.GetString()!);
        Span<char> name = stackalloc char[StackNameLimit];
        int length = Encoding.UTF8.GetChars(reader.ValueSpan, name);
        return m_Lookup.TryGetValue(name[..length], out var field) ? field : null;
    }
}
