/*
 * Uses reflection to find the static fields of the game assembly that can hold changing state, and
 * proves that GameStatics.Reset puts them back. For each field, Check takes a snapshot, has
 * TryChange alter the value, runs the reset and compares the result through Same. Fields named in
 * the two allow lists are skipped, and a further test makes sure those names still exist. Fields
 * of open generic types cannot be read that way, so they must be listed, and the singleton's field
 * is tested through a closed probe type. A new static therefore needs either a reset or an
 * allow-list entry with a reason.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using GameFramwork;

namespace Game.Tests.Framework.Managers;

/// <summary>
/// Every mutable static of the game layer (framework, script bridge, start-up, update, utilities, publisher) is
/// put back by <see cref="GameStatics.Reset"/>: each is changed in turn, the reset runs, and the field must hold
/// its reset value again. What may keep its value across hosts is listed here, with the reason.
/// </summary>
[Collection("GameStatics")]
public sealed class GameStaticsTests : IDisposable
{
    /// <summary>Statics that outlive a host on purpose: caches of what never changes in a process, and registries of types.</summary>
    private static readonly Dictionary<string, string> s_MayStay = new()
    {
        ["MonoSingletonRegistry.s_Lock"] = "a lock",
        ["MonoSingletonRegistry.s_Forget"] = "one entry per closed singleton type, added by its type initialiser",
        ["RowClass.s_Cache"] = "row class descriptions, made once per type by reflection",
        ["KwInt.s_Pow10"] = "a table of powers of ten, filled by the type initialiser and only read",
        ["KwInt.s_NegPow10"] = "a table of powers of ten, filled by the type initialiser and only read",
        ["KwIntText.s_UnitScale"] = "a constant table, only read",
        ["KwIntText.s_TwoLetterSuffixes"] = "the unit suffixes, made by the type initialiser and only read",
        ["ManifestNames.s_Reserved"] = "a constant table of reserved names, only read",
        ["ManifestNames.s_Devices"] = "a constant table of device names, only read",
    };

    /// <summary>Generic types keep one static per closed type; each is reset through a registry of its own.</summary>
    private static readonly Dictionary<string, string> s_GenericMayStay = new()
    {
        ["MonoSingleton`1.m_Instace"] = "forgotten through MonoSingletonRegistry (checked below)",
    };

    public GameStaticsTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    private static IEnumerable<Type> GameTypes() =>
        typeof(GameStatics).Assembly.GetTypes().Where(t => !IsCompilerGenerated(t));

    private static bool IsCompilerGenerated(Type type)
    {
        // Walks outwards through the enclosing types, because a type nested in a generated one
        // need not carry the attribute or the '<' name itself.
        for (Type? t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<')) return true;
        return false;
    }

    /// <summary>
    /// Namespace and outer classes are left out, so the allow-list keys are short. A generic type
    /// keeps its arity mark, as in "MonoSingleton`1.m_Instace", and an auto-property shows up as
    /// "&lt;Level&gt;k__BackingField".
    /// </summary>
    private static string NameOf(FieldInfo field) => $"{field.DeclaringType!.Name}.{field.Name}";

    /// <summary>
    /// The statics that hold state: not constants, not the compiler's caches of lambdas; read-only ones only when
    /// the object they hold can change (a collection, a builder). Auto-properties and events count, through their
    /// backing fields.
    /// </summary>
    private static IEnumerable<FieldInfo> MutableStatics(Type type) =>
        type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsLiteral && !f.Name.StartsWith("<>", StringComparison.Ordinal))
            .Where(f => !f.IsInitOnly || IsMutableObject(f.FieldType));

    /// <summary>
    /// Judges by the declared type of the field, not by the object in it. It is asked only about
    /// read-only fields, since a field that can be assigned counts as state whatever its type.
    /// </summary>
    private static bool IsMutableObject(Type type)
    {
        if (type.IsValueType || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type) || type == typeof(Type)) return false;
        if (type.Namespace is "System.Collections.Immutable" or "System.Collections.Frozen") return false;
        // A field declared with a read-only interface counts as unchanging. These must be ruled
        // out here, because they implement IEnumerable and the last test would accept them.
        if (type.IsGenericType && type.GetGenericTypeDefinition() is var g
            && (g == typeof(IReadOnlyList<>) || g == typeof(IReadOnlyDictionary<,>) || g == typeof(IReadOnlyCollection<>)
                || g == typeof(IReadOnlySet<>) || g == typeof(IEnumerable<>) || g == typeof(Lazy<>)))
            return false;
        return type.IsArray || typeof(IEnumerable).IsAssignableFrom(type) || type == typeof(System.Text.StringBuilder)
               || typeof(FEventRegisterBase).IsAssignableFrom(type);
    }

    [Fact]
    public void ResetPutsBackEveryMutableStaticOfTheGameLayer()
    {
        // Findings are gathered and asserted after the loop, so one run names all offending fields
        // instead of stopping at the first.
        var unlisted = new List<string>();
        var notReset = new List<string>();
        var checkedFields = new List<string>();
        foreach (var type in GameTypes())
        {
            foreach (var field in MutableStatics(type))
            {
                string name = NameOf(field);
                // An open generic type has no field value to read or set, as storage exists only
                // per closed type. All that can be demanded here is an entry in the list.
                if (type.IsGenericTypeDefinition)
                {
                    if (!s_GenericMayStay.ContainsKey(name)) unlisted.Add(name + " (generic: one per closed type)");
                    continue;
                }
                if (s_MayStay.ContainsKey(name)) continue;
                checkedFields.Add(name);
                string? fault = Check(field);
                if (fault is not null) notReset.Add($"{name}: {fault}");
            }
        }

        Assert.True(unlisted.Count == 0, "statics of generic types need a reset of their own and a line here: " + string.Join(", ", unlisted));
        Assert.True(notReset.Count == 0, "not put back by GameStatics.Reset:\n" + string.Join("\n", notReset));
        // The search itself works: statics of every kind that are known to exist were seen.
        Assert.Contains("Setting.ServerURL", checkedFields);
        Assert.Contains("LogMgr.<Level>k__BackingField", checkedFields);
        Assert.Contains(checkedFields, f => f.StartsWith("SampleFactory.", StringComparison.Ordinal));
        Assert.Contains(checkedFields, f => f.StartsWith("HotMgr.", StringComparison.Ordinal));
    }

    [Fact]
    public void TheAllowListNamesOnlyStaticsThatExist()
    {
        // Searches wider than MutableStatics, constants and all read-only fields included, so an
        // entry is stale only when its field is really gone or renamed.
        var all = GameTypes().SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Select(NameOf).ToHashSet();
        string[] stale = s_MayStay.Keys.Concat(s_GenericMayStay.Keys).Where(name => !all.Contains(name)).ToArray();
        Assert.True(stale.Length == 0, "listed but gone: " + string.Join(", ", stale));
    }

    [Fact]
    public void ResetForgetsTheSingletonOfEveryClosedType()
    {
        // The singleton lives on a scene object and needs a current world. A plain host provides
        // one without composing the game.
        using var host = new Engine.Hosting.HeadlessHost();
        var made = MonoSingletonProbe.Instance;
        Assert.NotNull(made);
        GameStatics.Reset();
        // Reads the stored field, because going through Instance would create a new singleton and
        // hide whether the old one was forgotten.
        Assert.Null(MonoSingletonProbe.Stored);
    }

    /// <summary>Changes the field, resets, and says what is wrong, or null when it is back.</summary>
    private static string? Check(FieldInfo field)
    {
        object? before = field.GetValue(null);
        // A read-only collection or event is altered in place, so 'before' would then be compared
        // with itself. The snapshot keeps the earlier contents or handler count.
        object? snapshot = Snapshot(before);
        // Failure to change the field is reported as a finding, since a reset that had nothing to
        // undo would prove nothing.
        if (!TryChange(field, before, out string? how))
            return "the test cannot change it (a fixed-size table?): list it as one that may stay, with the reason";
        try
        {
            GameStatics.Reset();
        }
        catch (Exception e)
        {
            // The changed value may be what made the reset fail, so it is taken out first. The
            // second reset then completes the work the first broke off, and the next field starts
            // from defaults.
            Restore(field, before);
            GameStatics.Reset();
            return $"the reset failed after the field was {how}: {e.GetType().Name}: {e.Message}";
        }

        object? after = field.GetValue(null);
        string? fault = Same(snapshot, before, after) ? null : $"{how}, and after the reset it holds {Describe(after)} instead of {Describe(before)}";
        // Puts the value back by hand so that one forgotten static does not disturb the checks of
        // the fields after it.
        if (fault is not null) Restore(field, before);
        return fault;
    }

    private static void Restore(FieldInfo field, object? before)
    {
        // Reflection cannot assign a static read-only field once its type is initialised, so the
        // collection in it is emptied instead.
        if (!field.IsInitOnly) field.SetValue(null, before);
        else if (before is IList list) list.Clear();
        else if (before is IDictionary map) map.Clear();
    }

    /// <summary>What the field's object held, for collections and events whose instance stays (read-only fields).</summary>
    private static object? Snapshot(object? value) => value switch
    {
        ICollection c => c.Cast<object?>().ToList(),
        FEventRegisterBase e => e.HandlerCount,
        _ => value,
    };

    /// <summary>
    /// Decides whether the reset worked, from the strictest comparison to the loosest: null against
    /// null, then handler counts, then contents, then value equality, and last the kind of object.
    /// </summary>
    private static bool Same(object? snapshot, object? before, object? after)
    {
        if (after is null || before is null) return after is null && before is null;
        if (before is FEventRegisterBase && after is FEventRegisterBase afterEvent) return (int)snapshot! == afterEvent.HandlerCount;
        // Contents are compared in order with Equals. If the snapshot is empty and the added
        // "sample" is still there, 0 elements stand against 1 and the field is reported.
        if (before is ICollection && after is ICollection afterCollection)
            return ((List<object?>)snapshot!).SequenceEqual(afterCollection.Cast<object?>());
        if (before.GetType().IsValueType || before is string) return Equals(before, after);
        // A reset that builds a fresh object of the same kind (a new list, a new table) counts as a reset.
        return ReferenceEquals(before, after) || before.GetType() == after.GetType();
    }

    /// <summary>
    /// Alters the field's state and says in 'how' what was done, for use in the message. Read-only
    /// fields keep their object and get one more item; the others are assigned a different value.
    /// False means no change could be made, as with a read-only array.
    /// </summary>
    private static bool TryChange(FieldInfo field, object? current, out string? how)
    {
        how = null;
        Type type = field.FieldType;
        if (field.IsInitOnly)
        {
            // The object stays; what it holds changes.
            if (current is FEventRegisterBase bus)
            {
                // A bus that already has handlers is given its first one again, because delegates
                // can be combined only when they are of the same type. An empty bus gets a plain
                // Action.
                typeof(FEventRegisterBase).GetMethod("_AddEventHandler", BindingFlags.Instance | BindingFlags.NonPublic)!
                    .Invoke(bus, [bus.HandlerCount == 0 ? new Action(() => { }) : ((Delegate)typeof(FEventRegisterBase)
                        .GetField("_delegate", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(bus)!).GetInvocationList()[0]]);
                how = "given one more handler";
                return true;
            }
            // The sample key must not be null, as dictionaries reject null keys; the value may be
            // null.
            if (current is IDictionary map && !map.IsReadOnly && type.IsGenericType && Sample(type.GetGenericArguments()[0]) is { } key)
            {
                map[key] = Sample(type.GetGenericArguments()[1]);
                how = "given one more entry";
                return true;
            }
            // IsFixedSize keeps arrays out, whose Add throws. The 'is var' pattern matches null
            // too, so a list whose element type yields no sample is given a null element.
            if (current is IList list && !list.IsFixedSize && !list.IsReadOnly && Sample(ElementType(type)) is var item)
            {
                list.Add(item);
                how = "given one more element";
                return true;
            }
            // Reaches collections that are neither IList nor IDictionary, such as HashSet, through
            // a public Add with one parameter.
            var add = type.GetMethods().FirstOrDefault(m => m.Name == "Add" && m.GetParameters().Length == 1);
            if (current is not null && add is not null && Sample(add.GetParameters()[0].ParameterType) is { } element)
            {
                add.Invoke(current, [element]);
                how = "given one more element";
                return true;
            }
            return false;
        }

        object? changed = Different(type, current);
        // Null has two meanings here: no other value could be made, or null is itself the new
        // value. Only when the field was null already is it certain that nothing would change.
        if (changed is null && current is null) return false;
        field.SetValue(null, changed);
        how = $"set to {Describe(changed)}";
        return true;
    }

    /// <summary>
    /// Takes the argument of the first IEnumerable&lt;&gt; the type implements, or is.
    /// List&lt;int&gt; gives int, and a collection without a generic face gives object.
    /// </summary>
    private static Type ElementType(Type type) =>
        type.IsArray ? type.GetElementType()!
        : type.GetInterfaces().Append(type).FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>))
            ?.GetGenericArguments()[0] ?? typeof(object);

    /// <summary>A value of the type other than <paramref name="current"/>; null when none can be made.</summary>
    private static object? Different(Type type, object? current)
    {
        // Switches between empty and filled: a null int? becomes 1, and one holding a number
        // becomes null.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return current is null ? Sample(inner) : null;
        if (type == typeof(bool)) return !(bool)current!;
        if (type.IsEnum)
        {
            foreach (object value in Enum.GetValues(type)) if (!value.Equals(current)) return value;
            // Reached when the enum defines no value besides the current one. The next number up
            // still differs, even though it has no name.
            return Enum.ToObject(type, Convert.ToInt64(current) + 1);
        }
        if (type.IsPrimitive || type == typeof(decimal))
            return Convert.ChangeType(Convert.ToDouble(current) + 7, type);
        if (type == typeof(string)) return current as string == "changed" ? "changed again" : "changed";
        if (type.IsValueType) return current is null || !current.Equals(Activator.CreateInstance(type)) ? Activator.CreateInstance(type) : null;
        // A reference that is set becomes null, and a null one gets a sample, so both directions
        // of a forgotten reset show up.
        return current is null ? Sample(type) : null;
    }

    /// <summary>Objects a reset works on, which therefore must be real.</summary>
    private static readonly Dictionary<Type, Func<object>> s_RealSamples = new()
    {
        [typeof(Engine.Scripting.ScriptDomain)] = () => new Engine.Scripting.ScriptDomain("probe"),
    };

    /// <summary>Some value of the type, made without running its code where it is a class of the game.</summary>
    private static object? Sample(Type type)
    {
        // Comes first, because the last branch would hand out an object of this class whose
        // constructor had not run.
        if (s_RealSamples.TryGetValue(type, out var make)) return make();
        if (type == typeof(string)) return "sample";
        if (type == typeof(object)) return new object();
        if (type == typeof(Type)) return typeof(GameStaticsTests);
        if (type.IsEnum) return Enum.GetValues(type).Cast<object>().Last();
        if (type.IsPrimitive) return Convert.ChangeType(1, type);
        if (typeof(Delegate).IsAssignableFrom(type)) return EmptyDelegate(type);
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        if (type.IsValueType) return Activator.CreateInstance(type);
        // An interface or abstract class is represented by the first concrete, non-generic class
        // of the game assembly that fits it. Null is returned when there is none.
        if (type.IsInterface || type.IsAbstract)
        {
            var concrete = typeof(GameStatics).Assembly.GetTypes()
                .FirstOrDefault(t => !t.IsAbstract && !t.IsGenericTypeDefinition && type.IsAssignableFrom(t));
            return concrete is null ? null : RuntimeHelpers.GetUninitializedObject(concrete);
        }
        // Generic classes such as List<int> are really constructed, since without their
        // constructor the inner storage would be null and first use would fail.
        if (type.IsGenericType && type.GetConstructor(Type.EmptyTypes) is not null) return Activator.CreateInstance(type);
        return type.ContainsGenericParameters ? null : RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>
    /// Builds a delegate of any signature whose body does nothing or returns the default of its
    /// return type. For Func&lt;int, string&gt; that is a lambda taking an int and returning null.
    /// It can be called, so a reset that invokes the handler does not break.
    /// </summary>
    private static Delegate EmptyDelegate(Type type)
    {
        var invoke = type.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()!.MakeByRefType() : p.ParameterType)).ToArray();
        Expression body = invoke.ReturnType == typeof(void) ? Expression.Empty() : Expression.Default(invoke.ReturnType);
        return Expression.Lambda(type, body, parameters).Compile();
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => $"\"{s}\"",
        ICollection c => $"{value.GetType().Name} of {c.Count}",
        _ => value.ToString() ?? value.GetType().Name,
    };

    /// <summary>
    /// Closes the generic singleton over a class of the test assembly, which GameTypes does not
    /// scan, and uses inheritance to reach the stored field.
    /// </summary>
    private sealed class MonoSingletonProbe : MonoSingleton<MonoSingletonProbe>
    {
        public static MonoSingletonProbe? Stored => m_Instace;
    }
}
