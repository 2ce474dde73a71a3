/*
 * Collects bytes in one array that grows on demand; clearing resets only the length, so the next
 * window reuses the storage.
 */
namespace ContentBuilder.Patching;

/// <summary>A growable byte buffer for building patch sections, reused from window to window.</summary>
internal sealed class VcdiffByteBuffer
{
    private byte[] m_Bytes = new byte[4096];

    public int Length { get; private set; }

    /// <summary>
    /// A view of the live array, to be used before the next append or clear.
    /// </summary>
    public ReadOnlySpan<byte> Span => m_Bytes.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void Append(byte value)
    {
        if (Length == m_Bytes.Length)
            Grow(1);
        m_Bytes[Length++] = value;
    }

    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > m_Bytes.Length - Length)
            Grow(bytes.Length);
        bytes.CopyTo(m_Bytes.AsSpan(Length));
        Length += bytes.Length;
    }

    /// <summary>Base 128, most significant group first, continuation bit on all but the last byte.</summary>
    public void AppendVarint(ulong value)
    {
        // Ten 7-bit groups cover 64 bits; filling from the end puts the low group last, so 300
        // becomes 0x82 0x2C.
        Span<byte> scratch = stackalloc byte[10];
        int start = scratch.Length;
        scratch[--start] = (byte)(value & 0x7F);
        while ((value >>= 7) != 0)
            scratch[--start] = (byte)(0x80 | (value & 0x7F));
        Append(scratch[start..]);
    }

    /// <summary>
    /// Must agree with AppendVarint, since WriteWindow sums these lengths into the delta length it
    /// writes first.
    /// </summary>
    public static int VarintLength(ulong value)
    {
        int length = 1;
        while ((value >>= 7) != 0)
            length++;
        return length;
    }

    private void Grow(int extra)
    {
        // Computed as long so doubling cannot overflow; beyond Array.MaxLength the append itself
        // throws.
        long wanted = Math.Max((long)m_Bytes.Length * 2, (long)Length + extra);
        Array.Resize(ref m_Bytes, (int)Math.Min(wanted, Array.MaxLength));
    }
}
