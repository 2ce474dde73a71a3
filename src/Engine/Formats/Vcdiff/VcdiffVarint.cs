using System.Runtime.CompilerServices;

namespace Engine.Formats.Vcdiff;

/// <summary>
/// Reads the format's variable-length integers: base 128, most significant group first, high bit
/// set on every byte but the last.
/// </summary>
internal static class VcdiffVarint
{
    // No field of a patch this decoder accepts needs more than 2^62; stopping there keeps sums of
    // two decoded values (near cache + offset, position + size) far from overflowing a long.
    private const ulong Limit = 1UL << 62;

    /// <summary>Reads a value that must fit in a non-negative int (lengths and sizes).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ReadInt(ReadOnlySpan<byte> buffer, ref int position, string field)
    {
        int p = position;
        if ((uint)p < (uint)buffer.Length && buffer[p] < 0x80)
        {
            position = p + 1;
            return buffer[p];
        }

        ulong value = ReadSlow(buffer, ref position, field);
        if (value > int.MaxValue)
            throw new InvalidDataException($"{field} {value} is too large");
        return (int)value;
    }

    /// <summary>Reads a value that must fit in a non-negative long (positions and addresses).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long ReadLong(ReadOnlySpan<byte> buffer, ref int position, string field)
    {
        int p = position;
        if ((uint)p < (uint)buffer.Length && buffer[p] < 0x80)
        {
            position = p + 1;
            return buffer[p];
        }

        return (long)ReadSlow(buffer, ref position, field);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long ReadAddress(ReadOnlySpan<byte> buffer, ref int position) =>
        ReadLong(buffer, ref position, "COPY address");

    private static ulong ReadSlow(ReadOnlySpan<byte> buffer, ref int position, string field)
    {
        ulong value = 0;
        int p = position;
        while (true)
        {
            if ((uint)p >= (uint)buffer.Length)
                throw new InvalidDataException($"data ends inside {field}");
            byte b = buffer[p++];
            value = (value << 7) | (uint)(b & 0x7F);
            if (value >= Limit)
                throw new InvalidDataException($"{field} overflows");
            if (b < 0x80)
                break;
        }

        position = p;
        return value;
    }
}
