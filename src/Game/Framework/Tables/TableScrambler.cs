using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace GameFramwork;

/// <summary>
/// The word-wise scrambling of configuration tables, shared by the game (which reads scrambled tables) and the
/// content builder (which writes them when asked): every whole little-endian 32-bit word is XORed with the key and
/// the last 0 to 3 bytes are left as they are. XOR with the same key undoes it.
/// </summary>
public static class TableScrambler
{
    /// <summary>
    /// The table key as shipped: <see cref="SampleFactory.SEED"/> starts at this value. The loader byte-reverses
    /// <see cref="SampleFactory.SEED"/> when it starts with scrambling on, so shipped tables are written with
    /// <see cref="ShippedKey"/>.
    /// </summary>
    public const int ShippedSeed = 0x5A17C3E9;

    /// <summary>The key shipped scrambled tables are written with: <see cref="ShippedSeed"/> as the first load with
    /// scrambling on uses it.</summary>
    public static int ShippedKey => BinaryPrimitives.ReverseEndianness(ShippedSeed);

    /// <summary>A new buffer of the same length: the input with every whole word XORed with <paramref name="key"/>.</summary>
    public static byte[] Apply(ReadOnlySpan<byte> bytes, int key)
    {
        var result = bytes.ToArray();
        ApplyInPlace(result, key);
        return result;
    }

    public static void ApplyInPlace(Span<byte> bytes, int key)
    {
        int whole = bytes.Length & ~3;
        // Words are little-endian in the file whatever the machine; the key is turned to match memory order.
        uint word = (uint)(BitConverter.IsLittleEndian ? key : BinaryPrimitives.ReverseEndianness(key));
        var words = MemoryMarshal.Cast<byte, uint>(bytes[..whole]);
        for (int i = 0; i < words.Length; i++) words[i] ^= word;
    }
}
