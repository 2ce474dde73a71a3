using System.Runtime.CompilerServices;

namespace Engine.Formats.Vcdiff;

/// <summary>
/// Runs the instructions of one window into its target buffer. The buffer is exactly the
/// window's length; every size, data read and address is checked before it is used, so a
/// damaged window fails instead of writing wrong or out-of-range bytes. A COPY reads either
/// the segment or the window decoded so far, never both: one that would run from the end of
/// the segment into the window is refused.
/// </summary>
internal static class VcdiffInstructions
{
    // A patch is applied once per process: waiting for the tiered compiler to promote this loop
    // would run most of a large window unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Execute<TSegment>(
        scoped TSegment segment,
        ReadOnlySpan<byte> data,
        ReadOnlySpan<byte> instructions,
        ReadOnlySpan<byte> addresses,
        Span<byte> target,
        VcdiffAddressCache cache)
        where TSegment : IVcdiffSegment, allows ref struct
    {
        byte[] type1 = VcdiffCodeTable.Type1;
        byte[] size1 = VcdiffCodeTable.Size1;
        byte[] mode1 = VcdiffCodeTable.Mode1;
        byte[] type2 = VcdiffCodeTable.Type2;
        byte[] size2 = VcdiffCodeTable.Size2;
        byte[] mode2 = VcdiffCodeTable.Mode2;

        long segmentLength = segment.Length;
        int targetLength = target.Length;
        int t = 0;
        int dataPosition = 0;
        int instructionPosition = 0;
        int addressPosition = 0;

        while (instructionPosition < instructions.Length)
        {
            byte code = instructions[instructionPosition++];
            for (int half = 0; half < 2; half++)
            {
                int type;
                int size;
                int mode;
                if (half == 0)
                {
                    type = type1[code];
                    size = size1[code];
                    mode = mode1[code];
                }
                else
                {
                    type = type2[code];
                    if (type == VcdiffCodeTable.Noop)
                        break;
                    size = size2[code];
                    mode = mode2[code];
                }

                if (size == 0)
                    size = VcdiffVarint.ReadInt(instructions, ref instructionPosition, "instruction size");
                if (size > targetLength - t)
                    throw new InvalidDataException(
                        $"instruction of {size} bytes at target offset {t} runs past the window end {targetLength}");

                switch (type)
                {
                    case VcdiffCodeTable.Add:
                        if (size > data.Length - dataPosition)
                            throw new InvalidDataException("ADD reads past the end of the data section");
                        data.Slice(dataPosition, size).CopyTo(target.Slice(t, size));
                        dataPosition += size;
                        t += size;
                        break;

                    case VcdiffCodeTable.Run:
                        if (dataPosition >= data.Length)
                            throw new InvalidDataException("RUN reads past the end of the data section");
                        target.Slice(t, size).Fill(data[dataPosition++]);
                        t += size;
                        break;

                    case VcdiffCodeTable.Copy:
                        long address = cache.Decode(segmentLength + t, mode, addresses, ref addressPosition);
                        if (address < segmentLength)
                        {
                            if (size > segmentLength - address)
                                throw new InvalidDataException(
                                    $"COPY of {size} bytes at address {address} runs from the end of the {segmentLength}-byte segment into the target window");
                            segment.CopyTo(address, target.Slice(t, size));
                        }
                        else
                        {
                            CopyWithinTarget(target, (int)(address - segmentLength), t, size);
                        }

                        t += size;
                        break;
                }
            }
        }

        if (t != targetLength)
            throw new InvalidDataException($"instructions produce {t} bytes, the window declares {targetLength}");
        if (dataPosition != data.Length)
            throw new InvalidDataException($"{data.Length - dataPosition} unused bytes at the end of the data section");
        if (addressPosition != addresses.Length)
            throw new InvalidDataException($"{addresses.Length - addressPosition} unused bytes at the end of the address section");
    }

    /// <summary>
    /// Copies from earlier in the target. When the copy reaches into its own output the result
    /// repeats the <c>to - from</c> bytes before it, which is filled by doubling instead of
    /// byte by byte.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CopyWithinTarget(Span<byte> target, int from, int to, int length)
    {
        int distance = to - from;
        if (length <= distance)
        {
            target.Slice(from, length).CopyTo(target.Slice(to, length));
            return;
        }

        if (distance == 1)
        {
            target.Slice(to, length).Fill(target[from]);
            return;
        }

        target.Slice(from, distance).CopyTo(target.Slice(to, distance));
        int done = distance;
        while (done < length)
        {
            int n = Math.Min(done, length - done);
            target.Slice(to, n).CopyTo(target.Slice(to + done, n));
            done += n;
        }
    }
}
