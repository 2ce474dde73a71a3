using System.Runtime.CompilerServices;

namespace Engine.Formats.Vcdiff;

/// <summary>
/// Where a window's COPY instructions read the segment it names: the source in memory, or target that was already
/// written out. Only the bytes a COPY asks for are ever read, so a window that names a large segment and uses a
/// little of it costs what it uses.
/// </summary>
internal interface IVcdiffSegment
{
    long Length { get; }

    /// <summary>Copies <paramref name="destination"/>.Length bytes from <paramref name="address"/>, which the caller has checked.</summary>
    void CopyTo(long address, Span<byte> destination);
}

/// <summary>A segment held in memory (the source, or no segment at all).</summary>
internal readonly ref struct VcdiffSpanSegment(ReadOnlySpan<byte> bytes) : IVcdiffSegment
{
    private readonly ReadOnlySpan<byte> m_Bytes = bytes;

    public long Length => m_Bytes.Length;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void CopyTo(long address, Span<byte> destination) => m_Bytes.Slice((int)address, destination.Length).CopyTo(destination);
}

/// <summary>
/// Earlier target, read back from the output stream at the moment a COPY needs it. The stream's position is left
/// wherever the last read ended; the decoder puts it back at the end of what was written before it writes again.
/// </summary>
internal readonly struct VcdiffWrittenSegment(Stream output, long start, long length) : IVcdiffSegment
{
    public long Length => length;

    public void CopyTo(long address, Span<byte> destination)
    {
        output.Position = start + address;
        output.ReadExactly(destination);
    }
}
