/*
 * Tests the patch encoder on generated inputs, each made by name in MakeShape so that a failing
 * case is easy to identify. Every shape is decoded by the engine's own decoder and also by
 * xdelta3, and its patch is checked for size and window layout. The window check walks the patch
 * bytes itself with ReadVarint and does not rely on the decoder. A last test compares patch sizes
 * with those of xdelta3.
 */
using TestTools;
using static TestTools.VcdiffData;
using System.ComponentModel;
using System.Diagnostics;
using ContentBuilder.Patching;
using Engine.Formats.Vcdiff;
using Xunit;

namespace ContentBuilder.Tests.Patching;

public sealed class VcdiffEncoderTests
{
    /// <summary>
    /// As the upper end of the size check it lets any patch length pass, for shapes without an
    /// obvious bound.
    /// </summary>
    private const int Unbounded = int.MaxValue;

    private sealed record Shape(byte[] Source, byte[] Target, int WindowSize = VcdiffEncoder.DefaultWindowSize, int MaxPatchSize = Unbounded);

    /// <summary>
    /// Inputs by name. Where a good patch has an obvious size (copies plus the new bytes), the
    /// bound catches matching that silently got worse.
    /// </summary>
    private static Shape MakeShape(string name)
    {
        // Fixed seeds give the same bytes on each run, so a failure can be repeated.
        byte[] source = RandomBytes(300_000, seed: 1);
        byte[] insert = RandomBytes(3_000, seed: 2);
        // The bounds add a small allowance for headers to the bytes that must be stored. For
        // reordered blocks, 300,000 / 4,096 rounds up to 74 blocks, and 12 bytes for each copy
        // gives 888. The largest shape calls RandomBytes twice with seed 10, which yields the same
        // source both times.
        return name switch
        {
            "empty source" => new([], RandomBytes(50_000, seed: 3), MaxPatchSize: 50_000 + 64),
            "empty target" => new(source, [], MaxPatchSize: 32),
            "both empty" => new([], [], MaxPatchSize: 32),
            "identical" => new(source, source, MaxPatchSize: 64),
            "appended" => new(source, [.. source, .. insert], MaxPatchSize: insert.Length + 64),
            "inserted in the middle" => new(source, [.. source[..100_000], .. insert, .. source[100_000..]], MaxPatchSize: insert.Length + 64),
            "blocks reordered" => new(source, Shuffled(source, blockSize: 4_096, seed: 4), MaxPatchSize: 74 * 12),
            "scattered edits" => new(source, EditSpans(source, seed: 5)),
            "scattered single bytes" => new(source, EditBytes(source, seed: 6)),
            "repetitive, no source" => new([], TextLike(200_000, seed: 7), MaxPatchSize: 200_000 / 2),
            "runs, no source" => new([], Runs(100_000, seed: 8), MaxPatchSize: 100_000 / 4),
            "many windows" => new(source, EditSpans(source, seed: 9), WindowSize: 65_536),
            "many windows, halves swapped" => new(source, [.. source[150_000..], .. source[..150_000]], WindowSize: 65_536, MaxPatchSize: 512),
            "larger than one default window" => new(RandomBytes(9 << 20, seed: 10), EditSpans(RandomBytes(9 << 20, seed: 10), seed: 11)),
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>
    /// These names must match the cases of MakeShape: a name missing here is not tested, and one
    /// unknown there throws.
    /// </summary>
    public static TheoryData<string> Shapes => new(
        "empty source", "empty target", "both empty", "identical", "appended", "inserted in the middle",
        "blocks reordered", "scattered edits", "scattered single bytes", "repetitive, no source", "runs, no source",
        "many windows", "many windows, halves swapped", "larger than one default window");

    [Theory]
    [MemberData(nameof(Shapes))]
    public void RoundTripsThroughTheDecoder(string shape)
    {
        Shape input = MakeShape(shape);

        byte[] patch = VcdiffEncoder.Encode(input.Source, input.Target, input.WindowSize);

        Assert.True(VcdiffDecoder.TryDecode(input.Source, patch, out byte[]? decoded, out string? error), error);
        Assert.Equal(input.Target, decoded);
        Assert.InRange(patch.Length, 0, input.MaxPatchSize);
        AssertPlainWindowsWithChecksums(patch, input.Target.Length, input.WindowSize);
    }

    /// <summary>
    /// A second, independent decoder catches a mistake that the encoder and the engine's decoder
    /// might share.
    /// </summary>
    [Xdelta3Theory]
    [MemberData(nameof(Shapes))]
    public void Xdelta3DecodesThePatches(string shape)
    {
        Shape input = MakeShape(shape);
        byte[] patch = VcdiffEncoder.Encode(input.Source, input.Target, input.WindowSize);

        Assert.Equal(input.Target, Xdelta3.Decode(input.Source, patch));
    }

    /// <summary>A 4 MiB bundle with 5 % of it changed: the patch stays within twice xdelta3's.</summary>
    [Xdelta3Theory]
    [InlineData("spans")]
    [InlineData("single bytes")]
    public void PatchIsWithinTwiceTheSizeOfXdelta3s(string edits)
    {
        byte[] source = RandomBytes(4 << 20, seed: 12);
        byte[] target = edits == "spans" ? EditSpans(source, seed: 13) : EditBytes(source, seed: 13);

        int ours = VcdiffEncoder.Encode(source, target).Length;
        int theirs = Xdelta3.Encode(source, target).Length;

        Assert.True(ours <= 2 * theirs, $"patch of {ours} bytes, xdelta3's {theirs}");
    }

    /// <summary>
    /// No secondary compression or custom table in the header; every window carries the checksum
    /// and at most one window's worth of target, and together they cover the target.
    /// </summary>
    private static void AssertPlainWindowsWithChecksums(byte[] patch, int targetLength, int windowSize)
    {
        // The letters VCD with their high bits set, version 0, then a header indicator of 0, which
        // means that no optional header parts follow. The first window therefore starts at byte 5.
        Assert.Equal([0xD6, 0xC3, 0xC4, 0x00, 0x00], patch[..5]);
        int position = 5;
        long total = 0;
        int windows = 0;
        while (position < patch.Length)
        {
            byte indicator = patch[position++];
            // The mask picks two bits: 0x04 must be set, as it marks a checksum, and 0x02 must be
            // clear, as it marks a window that copies from earlier target data.
            Assert.Equal(0x04, indicator & 0x06);
            // Bit 0x01 marks a window with a source segment, whose size and position come next and
            // are only stepped over.
            if ((indicator & 0x01) != 0)
            {
                ReadVarint(patch, ref position);
                ReadVarint(patch, ref position);
            }

            long deltaLength = ReadVarint(patch, ref position);
            int deltaStart = position;
            long length = ReadVarint(patch, ref position);
            Assert.InRange(length, 0, windowSize);
            total += length;
            windows++;
            // The delta length counts from the byte after itself, so the jump starts at deltaStart
            // and skips whatever of the window was not read.
            position = deltaStart + (int)deltaLength;
        }

        Assert.Equal(patch.Length, position);
        Assert.Equal(targetLength, total);
        // Division rounded up: 300,000 bytes in windows of 65,536 give 5. An empty target gives 0,
        // but one window is still expected, hence the Max.
        Assert.Equal(Math.Max(1, (targetLength + windowSize - 1) / windowSize), windows);
    }

    /// <summary>
    /// Reads a number stored in groups of seven bits, highest first, where a set top bit means that
    /// another byte follows. The bytes 0x82 0x2C give (2 &lt;&lt; 7) | 44 = 300. The position ends
    /// up just after the last byte read, and running off the end of the array throws.
    /// </summary>
    private static long ReadVarint(byte[] bytes, ref int position)
    {
        long value = 0;
        byte b;
        do
        {
            b = bytes[position++];
            value = (value << 7) | (long)(b & 0x7F);
        }
        while (b >= 0x80);
        return value;
    }
}
