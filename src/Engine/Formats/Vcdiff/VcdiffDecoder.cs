using System.Buffers;
using System.Diagnostics.CodeAnalysis;

namespace Engine.Formats.Vcdiff;

/// <summary>
/// Decodes delta patches in the VCDIFF format (RFC 3284) with the default code table, the
/// per-window Adler-32 checksum extension (window indicator bit 0x04) and the application header
/// extension (header indicator bit 0x04, skipped). Secondary compression and custom code tables
/// are refused. Any damage a patch can carry is reported as a failure with a message; wrong bytes
/// are never produced silently.
/// </summary>
public static class VcdiffDecoder
{
    /// <summary>Largest target window accepted (16 MiB).</summary>
    public const int MaxTargetWindowSize = 16 * 1024 * 1024;

    private const byte SecondaryCompressionFlag = 0x01;
    private const byte CodeTableFlag = 0x02;
    private const byte ApplicationHeaderFlag = 0x04;

    /// <summary>No limit on the target's length beyond what a stream can hold.</summary>
    public const long NoLimit = long.MaxValue;

    /// <summary>
    /// Decodes <paramref name="patch"/> against <paramref name="source"/> and writes the target to
    /// <paramref name="output"/> window by window, as it is produced. The layout of every window
    /// is checked before anything is written, but damage inside a window shows only when it is
    /// decoded, so on failure the output may already hold the windows before it: decode into
    /// something that can be thrown away. Windows that copy from earlier target read back the
    /// bytes they use and need a readable, seekable output. Every failure, including running
    /// out of memory, is a refusal with a message.
    /// </summary>
    public static bool TryDecode(
        ReadOnlySpan<byte> source, ReadOnlySpan<byte> patch, Stream output, [NotNullWhen(false)] out string? error) =>
        TryDecode(source, patch, output, NoLimit, out error);

    /// <summary>
    /// As <see cref="TryDecode(ReadOnlySpan{byte}, ReadOnlySpan{byte}, Stream, out string?)"/>, refusing a patch
    /// whose windows together declare more than <paramref name="maxTargetLength"/> bytes before anything is
    /// decoded: a caller that knows how large the result should be keeps a patch from claiming more.
    /// </summary>
    public static bool TryDecode(
        ReadOnlySpan<byte> source,
        ReadOnlySpan<byte> patch,
        Stream output,
        long maxTargetLength,
        [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(output);
        try
        {
            DecodeToStream(source, patch, output, maxTargetLength);
            error = null;
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException
                                      or ObjectDisposedException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
        catch (OutOfMemoryException)
        {
            error = "VCDIFF: not enough memory to decode the patch";
            return false;
        }
    }

    /// <summary>Decodes <paramref name="patch"/> against <paramref name="source"/> into a new array.</summary>
    public static bool TryDecode(
        ReadOnlySpan<byte> source,
        ReadOnlySpan<byte> patch,
        [NotNullWhen(true)] out byte[]? target,
        [NotNullWhen(false)] out string? error) =>
        TryDecode(source, patch, NoLimit, out target, out error);

    /// <summary>Decodes into a new array, refusing a target longer than <paramref name="maxTargetLength"/>.</summary>
    public static bool TryDecode(
        ReadOnlySpan<byte> source,
        ReadOnlySpan<byte> patch,
        long maxTargetLength,
        [NotNullWhen(true)] out byte[]? target,
        [NotNullWhen(false)] out string? error)
    {
        target = null;
        try
        {
            using var memory = new MemoryStream();
            if (!TryDecode(source, patch, memory, Math.Min(maxTargetLength, Array.MaxLength), out error))
                return false;
            target = memory.ToArray();
            return true;
        }
        catch (OutOfMemoryException)
        {
            error = "VCDIFF: not enough memory to decode the patch";
            return false;
        }
    }

    /// <summary>Decodes into a new array; a damaged or unsupported patch throws <see cref="InvalidDataException"/>.</summary>
    public static byte[] Decode(ReadOnlySpan<byte> source, ReadOnlySpan<byte> patch) =>
        TryDecode(source, patch, out byte[]? target, out string? error) ? target : throw new InvalidDataException(error);

    private static void DecodeToStream(ReadOnlySpan<byte> source, ReadOnlySpan<byte> patch, Stream output, long maxTargetLength)
    {
        int position = ReadHeader(patch);
        MeasureTarget(patch, position, maxTargetLength);
        long origin = output.CanSeek ? output.Position : 0;

        long written = 0;
        var cache = new VcdiffAddressCache();
        byte[]? buffer = null;
        try
        {
            for (int index = 0; position < patch.Length; index++)
            {
                int windowStart = position;
                VcdiffWindow window = ReadWindow(patch, ref position, index, windowStart);
                if (buffer == null || buffer.Length < window.TargetLength)
                {
                    if (buffer != null)
                        ArrayPool<byte>.Shared.Return(buffer);
                    buffer = ArrayPool<byte>.Shared.Rent(Math.Max(window.TargetLength, 1));
                }

                Span<byte> target = buffer.AsSpan(0, window.TargetLength);
                if (window.CopiesFromTarget)
                {
                    CheckSegment(window, written, index, windowStart);
                    if (!output.CanSeek || !output.CanRead)
                        throw Fail(index, windowStart, "the window copies from earlier target, which needs a readable, seekable output");
                    var segment = new VcdiffWrittenSegment(output, origin + window.SegmentPosition, window.SegmentLength);
                    DecodeWindow(window, segment, patch, target, cache, index, windowStart);
                    output.Position = origin + written;
                }
                else
                {
                    var segment = new VcdiffSpanSegment(SegmentOf(window, source, index, windowStart));
                    DecodeWindow(window, segment, patch, target, cache, index, windowStart);
                }

                output.Write(target);
                written += window.TargetLength;
            }
        }
        finally
        {
            if (buffer != null)
                ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Walks the window headers, which checks the patch's structure before anything is decoded,
    /// and returns the length of the whole target.
    /// </summary>
    private static long MeasureTarget(ReadOnlySpan<byte> patch, int position, long maxTargetLength)
    {
        long total = 0;
        for (int index = 0; position < patch.Length; index++)
        {
            int windowStart = position;
            total += ReadWindow(patch, ref position, index, windowStart).TargetLength;
            if (total > maxTargetLength)
                throw Fail(index, windowStart, $"the target grows to {total} bytes, beyond the limit of {maxTargetLength}");
        }

        return total;
    }

    /// <summary>Checks the file header and returns where the first window starts.</summary>
    private static int ReadHeader(ReadOnlySpan<byte> patch)
    {
        if (patch.Length < 5)
            throw new InvalidDataException($"VCDIFF header: patch of {patch.Length} bytes is too short for the header");
        if (patch[0] != 0xD6 || patch[1] != 0xC3 || patch[2] != 0xC4)
            throw new InvalidDataException("VCDIFF header: not a VCDIFF patch (bad magic bytes)");
        if (patch[3] != 0)
            throw new InvalidDataException($"VCDIFF header: unsupported version {patch[3]}");

        byte indicator = patch[4];
        if ((indicator & SecondaryCompressionFlag) != 0)
            throw new InvalidDataException("VCDIFF header: secondary compression is not supported; make the patch without it");
        if ((indicator & CodeTableFlag) != 0)
            throw new InvalidDataException("VCDIFF header: custom code tables are not supported");
        if ((indicator & ~(SecondaryCompressionFlag | CodeTableFlag | ApplicationHeaderFlag)) != 0)
            throw new InvalidDataException($"VCDIFF header: unknown header indicator bits 0x{indicator:X2}");

        int position = 5;
        if ((indicator & ApplicationHeaderFlag) != 0)
        {
            try
            {
                int length = VcdiffVarint.ReadInt(patch, ref position, "application header length");
                if (length > patch.Length - position)
                    throw new InvalidDataException("patch ends inside the application header");
                position += length;
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException("VCDIFF header: " + e.Message, e);
            }
        }

        // Every encoder writes at least one window, even for an empty target; a patch that ends
        // here was cut off.
        if (position == patch.Length)
            throw new InvalidDataException("VCDIFF header: the patch has no windows (truncated?)");
        return position;
    }

    private static VcdiffWindow ReadWindow(ReadOnlySpan<byte> patch, ref int position, int index, int windowStart)
    {
        try
        {
            return VcdiffWindow.Read(patch, ref position);
        }
        catch (InvalidDataException e)
        {
            throw Fail(index, windowStart, e.Message);
        }
    }

    private static ReadOnlySpan<byte> SegmentOf(VcdiffWindow window, ReadOnlySpan<byte> available, int index, int windowStart)
    {
        if (!window.CopiesFromSource && !window.CopiesFromTarget)
            return ReadOnlySpan<byte>.Empty;
        CheckSegment(window, available.Length, index, windowStart);
        return available.Slice((int)window.SegmentPosition, (int)window.SegmentLength);
    }

    private static void CheckSegment(VcdiffWindow window, long available, int index, int windowStart)
    {
        // Both values are below 2^62, so the sum cannot overflow.
        if (window.SegmentPosition + window.SegmentLength > available)
        {
            string from = window.CopiesFromTarget ? "target decoded so far" : "source";
            throw Fail(index, windowStart,
                $"source segment {window.SegmentPosition}+{window.SegmentLength} lies beyond the {from} ({available} bytes)");
        }
    }

    private static void DecodeWindow<TSegment>(
        VcdiffWindow window,
        scoped TSegment segment,
        ReadOnlySpan<byte> patch,
        Span<byte> target,
        VcdiffAddressCache cache,
        int index,
        int windowStart)
        where TSegment : IVcdiffSegment, allows ref struct
    {
        cache.Reset();
        try
        {
            VcdiffInstructions.Execute(
                segment,
                patch.Slice(window.DataStart, window.DataLength),
                patch.Slice(window.InstructionsStart, window.InstructionsLength),
                patch.Slice(window.AddressesStart, window.AddressesLength),
                target,
                cache);
        }
        catch (InvalidDataException e)
        {
            throw Fail(index, windowStart, e.Message);
        }

        if (window.HasChecksum)
        {
            uint actual = Adler32.Compute(target);
            if (actual != window.Checksum)
                throw Fail(index, windowStart,
                    $"checksum mismatch (patch says {window.Checksum:X8}, decoded window has {actual:X8})");
        }
    }

    private static InvalidDataException Fail(int index, int windowStart, string message) =>
        new($"VCDIFF window {index} at patch offset {windowStart}: {message}");
}
