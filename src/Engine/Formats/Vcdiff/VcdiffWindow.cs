/*
 * Turns the header of one window into an immutable value that tells the decoder which slices of
 * the patch to run and which segment its COPYs may read. The decoder calls Read twice per window,
 * first to add up target lengths and check the structure, then again to decode, so the result must
 * depend on the patch and position alone. Read knows neither the source nor the output, so the
 * segment's range is checked later, in the decoder's CheckSegment. Bad input raises
 * InvalidDataException, which the decoder rethrows with the window's index and offset.
 */
namespace Engine.Formats.Vcdiff;

/// <summary>
/// One parsed window header of a delta patch: where its source segment comes from, how long its
/// target is and where its three sections lie in the patch.
/// </summary>
internal readonly struct VcdiffWindow
{
    public const byte SourceFlag = 0x01;
    public const byte TargetFlag = 0x02;
    public const byte ChecksumFlag = 0x04;

    public byte Indicator { get; init; }
    /// <summary>
    /// Length and position are both 0 when neither segment flag is set. Otherwise the varint reader
    /// keeps each below 2^62, so adding them cannot overflow.
    /// </summary>
    public long SegmentLength { get; init; }
    public long SegmentPosition { get; init; }
    public int TargetLength { get; init; }
    /// <summary>
    /// Holds 0 when the patch carries no checksum, so test HasChecksum rather than this value.
    /// </summary>
    public uint Checksum { get; init; }
    /// <summary>
    /// The three starts are offsets from the beginning of the patch, not of the window.
    /// </summary>
    public int DataStart { get; init; }
    public int DataLength { get; init; }
    public int InstructionsStart { get; init; }
    public int InstructionsLength { get; init; }
    public int AddressesStart { get; init; }
    public int AddressesLength { get; init; }

    public bool HasChecksum => (Indicator & ChecksumFlag) != 0;
    public bool CopiesFromSource => (Indicator & SourceFlag) != 0;
    public bool CopiesFromTarget => (Indicator & TargetFlag) != 0;

    /// <summary>
    /// Parses the window at <paramref name="position"/> and moves past it. Every length is checked
    /// against the others and against the patch, so the sections it names are always in bounds.
    /// </summary>
    public static VcdiffWindow Read(ReadOnlySpan<byte> patch, ref int position)
    {
        // Callers must ensure position is before the end of the patch; this read has no check of
        // its own.
        byte indicator = patch[position++];
        if ((indicator & ~(SourceFlag | TargetFlag | ChecksumFlag)) != 0)
            throw new InvalidDataException($"unknown window indicator bits 0x{indicator:X2}");
        if ((indicator & (SourceFlag | TargetFlag)) == (SourceFlag | TargetFlag))
            throw new InvalidDataException("window copies from both source and target");

        long segmentLength = 0;
        long segmentPosition = 0;
        if ((indicator & (SourceFlag | TargetFlag)) != 0)
        {
            segmentLength = VcdiffVarint.ReadLong(patch, ref position, "source segment length");
            segmentPosition = VcdiffVarint.ReadLong(patch, ref position, "source segment position");
        }

        int deltaLength = VcdiffVarint.ReadInt(patch, ref position, "delta encoding length");
        // Subtracting keeps a length near int.MaxValue from overflowing, as position + deltaLength
        // could.
        if (deltaLength > patch.Length - position)
            throw new InvalidDataException(
                $"patch is truncated: the window needs {deltaLength} bytes, {patch.Length - position} remain");

        // Everything below must stay inside the declared delta encoding.
        int deltaEnd = position + deltaLength;
        // Slicing from 0 keeps position valid in both spans, while a varint that reaches deltaEnd
        // fails instead of running into the next window.
        ReadOnlySpan<byte> delta = patch[..deltaEnd];

        int targetLength = VcdiffVarint.ReadInt(delta, ref position, "target window length");
        // Checked here because the decoder rents a buffer of this size; 0 is allowed.
        if (targetLength > VcdiffDecoder.MaxTargetWindowSize)
            throw new InvalidDataException(
                $"target window of {targetLength} bytes exceeds the limit of {VcdiffDecoder.MaxTargetWindowSize}");

        if (position >= deltaEnd)
            throw new InvalidDataException("delta encoding ends inside the window header");
        byte deltaIndicator = delta[position++];
        if (deltaIndicator != 0)
            throw new InvalidDataException(
                $"compressed sections (delta indicator 0x{deltaIndicator:X2}) are not supported");

        int dataLength = VcdiffVarint.ReadInt(delta, ref position, "data section length");
        int instructionsLength = VcdiffVarint.ReadInt(delta, ref position, "instruction section length");
        int addressesLength = VcdiffVarint.ReadInt(delta, ref position, "address section length");

        uint checksum = 0;
        if ((indicator & ChecksumFlag) != 0)
        {
            if (deltaEnd - position < 4)
                throw new InvalidDataException("delta encoding ends inside the window checksum");
            // Big-endian: 12 34 56 78 gives 0x12345678.
            checksum = (uint)(delta[position] << 24 | delta[position + 1] << 16 | delta[position + 2] << 8 | delta[position + 3]);
            position += 4;
        }

        // Summed as long because three int lengths could wrap. Exact equality leaves no unclaimed
        // bytes and bounds the int sums below: with position 20, deltaEnd 50 and lengths 10, 15
        // and 5, instructions start at 30 and addresses at 45.
        long sections = (long)dataLength + instructionsLength + addressesLength;
        if (sections != deltaEnd - position)
            throw new InvalidDataException(
                $"section lengths ({dataLength} + {instructionsLength} + {addressesLength}) disagree with the delta encoding length {deltaLength}");

        var window = new VcdiffWindow
        {
            Indicator = indicator,
            SegmentLength = segmentLength,
            SegmentPosition = segmentPosition,
            TargetLength = targetLength,
            Checksum = checksum,
            DataStart = position,
            DataLength = dataLength,
            InstructionsStart = position + dataLength,
            InstructionsLength = instructionsLength,
            AddressesStart = position + dataLength + instructionsLength,
            AddressesLength = addressesLength,
        };
        // Skips the section bodies, so the caller's loop resumes at the next window's indicator.
        position = deltaEnd;
        return window;
    }
}
