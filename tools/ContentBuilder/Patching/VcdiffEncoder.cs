using System.Buffers.Binary;

namespace ContentBuilder.Patching;

/// <summary>
/// Makes delta patches in the plain VCDIFF format (RFC 3284): default code table, no secondary
/// compression, an Adler-32 checksum on every window (window indicator bit 0x04, the layout the
/// common decoders read). Large targets are cut into windows; each window copies from the part of
/// the source its matches actually use.
/// </summary>
public static class VcdiffEncoder
{
    /// <summary>Target bytes per window unless the caller asks for another size.</summary>
    public const int DefaultWindowSize = 8 * 1024 * 1024;

    /// <summary>Largest window decoders are required to accept.</summary>
    public const int MaxWindowSize = 16 * 1024 * 1024;

    private const byte WindowCopiesFromSource = 0x01;
    private const byte WindowHasChecksum = 0x04;

    public static byte[] Encode(ReadOnlySpan<byte> source, ReadOnlySpan<byte> target, int windowSize = DefaultWindowSize)
    {
        using var output = new MemoryStream();
        Encode(source, target, output, windowSize);
        return output.ToArray();
    }

    public static void Encode(ReadOnlySpan<byte> source, ReadOnlySpan<byte> target, Stream output, int windowSize = DefaultWindowSize)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentOutOfRangeException.ThrowIfLessThan(windowSize, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(windowSize, MaxWindowSize);

        // Magic, version 0, no header extensions.
        output.Write([0xD6, 0xC3, 0xC4, 0x00, 0x00]);

        var matcher = new VcdiffMatcher(source);
        var writer = new VcdiffInstructionWriter();
        var ops = new List<VcdiffOp>();
        var header = new VcdiffByteBuffer();

        // A patch without windows is refused by some decoders, so an empty target still gets one.
        int start = 0;
        do
        {
            int length = Math.Min(windowSize, target.Length - start);
            ReadOnlySpan<byte> window = target.Slice(start, length);
            ops.Clear();
            matcher.Match(source, window, start, ops);
            WriteWindow(window, ops, writer, header, output);
            start += length;
        }
        while (start < target.Length);
    }

    private static void WriteWindow(
        ReadOnlySpan<byte> window,
        List<VcdiffOp> ops,
        VcdiffInstructionWriter writer,
        VcdiffByteBuffer header,
        Stream output)
    {
        // The segment is the smallest stretch of source holding every source copy; addresses are
        // relative to it and the window's own bytes follow it in the address space.
        long segmentStart = long.MaxValue;
        long segmentEnd = 0;
        foreach (VcdiffOp op in ops)
        {
            if (op.Kind != VcdiffOpKind.CopySource)
                continue;
            segmentStart = Math.Min(segmentStart, op.Address);
            segmentEnd = Math.Max(segmentEnd, op.Address + op.Length);
        }

        bool hasSegment = segmentEnd > 0;
        long segmentLength = hasSegment ? segmentEnd - segmentStart : 0;

        writer.Begin(segmentLength);
        foreach (VcdiffOp op in ops)
        {
            switch (op.Kind)
            {
                case VcdiffOpKind.Add:
                    writer.Add(window.Slice(op.TargetOffset, op.Length));
                    break;
                case VcdiffOpKind.Run:
                    writer.Run(window[op.TargetOffset], op.Length);
                    break;
                case VcdiffOpKind.CopySource:
                    writer.Copy(op.Address - segmentStart, op.Length);
                    break;
                case VcdiffOpKind.CopyTarget:
                    writer.Copy(segmentLength + op.Address, op.Length);
                    break;
            }
        }

        writer.Finish();

        int data = writer.Data.Length;
        int instructions = writer.Instructions.Length;
        int addresses = writer.Addresses.Length;
        long deltaLength =
            VcdiffByteBuffer.VarintLength((ulong)window.Length) + 1 +
            VcdiffByteBuffer.VarintLength((ulong)data) +
            VcdiffByteBuffer.VarintLength((ulong)instructions) +
            VcdiffByteBuffer.VarintLength((ulong)addresses) +
            4 + (long)data + instructions + addresses;

        header.Clear();
        header.Append((byte)((hasSegment ? WindowCopiesFromSource : 0) | WindowHasChecksum));
        if (hasSegment)
        {
            header.AppendVarint((ulong)segmentLength);
            header.AppendVarint((ulong)segmentStart);
        }

        header.AppendVarint((ulong)deltaLength);
        header.AppendVarint((ulong)window.Length);
        header.Append(0);
        header.AppendVarint((ulong)data);
        header.AppendVarint((ulong)instructions);
        header.AppendVarint((ulong)addresses);
        Span<byte> checksum = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(checksum, Adler32.Compute(window));
        header.Append(checksum);

        output.Write(header.Span);
        output.Write(writer.Data.Span);
        output.Write(writer.Instructions.Span);
        output.Write(writer.Addresses.Span);
    }
}
