using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace GameFramwork;

/// <summary>
/// One public field of a row class as the table reader fills it: its name (UTF-8 too, for matching keys without
/// decoding them) and a typed reader and setter, so filling a field boxes nothing.
/// </summary>
internal abstract class RowField
{
    protected RowField(FieldInfo field, int index)
    {
        Field = field;
        Index = index;
        Utf8Name = Encoding.UTF8.GetBytes(field.Name);
    }

    public FieldInfo Field { get; }

    public string Name => Field.Name;

    public byte[] Utf8Name { get; }

    /// <summary>Position in <see cref="RowClass.Fields"/>.</summary>
    public int Index { get; }

    /// <summary>
    /// Reads the value the reader is on into the field of <paramref name="row"/>. On false the field keeps what the
    /// constructor gave it and the reader is on the value's last token, as after a success.
    /// </summary>
    public abstract bool TryRead(object row, ref Utf8JsonReader reader, out string? badValue);

    public static RowField For(FieldInfo field, int index) =>
        (RowField)Activator.CreateInstance(typeof(RowField<>).MakeGenericType(field.FieldType), field, index)!;
}

internal delegate bool ValueReader<T>(ref Utf8JsonReader reader, out T value);

internal sealed class RowField<T> : RowField
{
    private static readonly ValueReader<T> s_Read = MakeReader();

    /// <summary>The reader of <typeparamref name="T"/> is one of the common ones, which never move the reader.</summary>
    private static readonly bool s_OneToken = typeof(T) == typeof(int) || typeof(T) == typeof(long) || typeof(T) == typeof(float)
                                              || typeof(T) == typeof(double) || typeof(T) == typeof(bool) || typeof(T) == typeof(string);
    private readonly Action<object, T> m_Set;

    public RowField(FieldInfo field, int index) : base(field, index) => m_Set = MakeSetter(field);

    public override bool TryRead(object row, ref Utf8JsonReader reader, out string? badValue)
    {
        badValue = null;
        // JSON null means "no value": the field keeps what the constructor gave it, as when the key is absent.
        if (reader.TokenType == JsonTokenType.Null) return true;
        bool ok;
        T value;
        if (s_OneToken)
        {
            // The common types read the one token the reader is on and leave it there: no copy of the reader.
            try
            {
                ok = s_Read(ref reader, out value);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                ok = false;
                value = default!;
            }
            if (ok)
            {
                m_Set(row, value);
                return true;
            }
            badValue = RowValues.Describe(ref reader);
            reader.Skip();
            return false;
        }

        var copy = reader;
        try
        {
            ok = s_Read(ref copy, out value);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NotSupportedException or OverflowException)
        {
            ok = false;
            value = default!;
        }
        if (!ok)
        {
            badValue = RowValues.Describe(ref reader);
            // Throws only on broken JSON, which fails the whole table.
            reader.Skip();
            return false;
        }
        reader = copy;
        m_Set(row, value);
        return true;
    }

    private static Action<object, T> MakeSetter(FieldInfo field)
    {
        if (!RuntimeFeature.IsDynamicCodeSupported) return (row, value) => field.SetValue(row, value);
        var method = new DynamicMethod("Set" + field.Name, null, [typeof(object), typeof(T)], field.DeclaringType!.Module,
            skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, T>>();
    }

    private static ValueReader<T> MakeReader()
    {
        // The common field types are read straight off the reader; anything else goes through the JSON
        // package's own reading with the table options (enums by name or number, KwInt as its object form).
        object reader = typeof(T) switch
        {
            var t when t == typeof(int) => (ValueReader<int>)RowValues.ReadInt,
            var t when t == typeof(long) => (ValueReader<long>)RowValues.ReadLong,
            var t when t == typeof(float) => (ValueReader<float>)RowValues.ReadFloat,
            var t when t == typeof(double) => (ValueReader<double>)RowValues.ReadDouble,
            var t when t == typeof(bool) => (ValueReader<bool>)RowValues.ReadBool,
            var t when t == typeof(string) => (ValueReader<string?>)RowValues.ReadString,
            _ => (ValueReader<T>)ReadAny,
        };
        return (ValueReader<T>)reader;
    }

    private static bool ReadAny(ref Utf8JsonReader reader, out T value)
    {
        value = JsonSerializer.Deserialize<T>(ref reader, RowValues.Options)!;
        return true;
    }
}
