/*
 * Checks VcdiffDecoder against three kinds of patch: those made by xdelta3, valid ones assembled
 * byte by byte, and copies of a small patch with one thing damaged. Patch, Window and Varint write
 * the format by hand, and Window lets a test state wrong lengths or flags on purpose. Successful
 * decodes are compared with known bytes, refused ones with a part of the error message, so a patch
 * cannot pass by failing for another reason. Other tests bound what the decoder reads back and
 * allocates, and compare Adler32 with a plain reference version.
 */
using TestTools;
using static TestTools.VcdiffData;
using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Engine.Formats.Vcdiff;
using Xunit;

namespace Engine.Tests.Formats;

public sealed class VcdiffDecoderTests
{
    /// <summary>
    /// Must equal the decoder's own window limit: the boundary test expects this length to be
    /// accepted and one byte more to be refused.
    /// </summary>
    private const int WindowLimit = 16 * 1024 * 1024;

    // ---- Patches made by xdelta3 ------------------------------------------------------------

    /// <summary>
    /// Shapes of real patches: flags as xdelta3 takes them ("-A" drops its application header and
    /// must come before another option, "-n" drops the window checksum), source length or -1 for
    /// none, target length, and whether the first window should carry a checksum.
    /// </summary>
    public static TheoryData<string, string, int, int, bool> XdeltaShapes => new()
    {
        { "changed source, checksum", "-A", 60_000, 60_000, true },
        { "changed source, no checksum", "-A -n", 60_000, 60_000, false },
        { "application header", "", 60_000, 60_000, true },
        { "no source", "-A", -1, 60_000, true },
        { "empty source", "-A", 0, 5_000, true },
        { "many windows", "-A -W 16384", 200_000, 210_000, true },
        { "many windows, no source", "-A -W 16384", -1, 100_000, true },
        { "empty target", "-A", 1_000, 0, true },
        { "empty target, no source", "-A", -1, 0, true },
    };

    /// <summary>
    /// Decodes each patch into an array and into a stream, as both entry points must give the same
    /// target.
    /// </summary>
    [Xdelta3Theory]
    [MemberData(nameof(XdeltaShapes))]
    public void DecodesXdelta3Patches(string shape, string flags, int sourceLength, int targetLength, bool checksum)
    {
        // A missing source (null) and an empty one are separate cases for both the encoder and the
        // decoder.
        byte[]? source = sourceLength < 0 ? null : RandomBytes(sourceLength, seed: 1);
        // With source bytes to work from, the target is an edited copy, so the patch has something
        // to copy from the source. Otherwise it is text.
        byte[] target = source is { Length: > 0 } ? EditToLength(source, targetLength, seed: 2) : TextLike(targetLength, seed: 3);
        // Dropping empty entries turns "" into no arguments at all; a plain split would pass one
        // empty argument.
        byte[] patch = Xdelta3.Encode(source, target, flags.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // Guards the test data: if a flag had no effect, the rows with and without a checksum
        // would test the same thing.
        Assert.True(checksum == FirstWindowHasChecksum(patch), $"{shape}: checksum flag not as expected");

        Assert.True(VcdiffDecoder.TryDecode(source, patch, out byte[]? decoded, out string? error), $"{shape}: {error}");
        Assert.Equal(target, decoded);

        using var stream = new MemoryStream();
        Assert.True(VcdiffDecoder.TryDecode(source, patch, stream, out error), $"{shape}: {error}");
        Assert.Equal(target, stream.ToArray());
    }

    /// <summary>
    /// The message is checked as well as the failure, since a decoder that misread the compressed
    /// sections would fail too, only later and with a misleading error.
    /// </summary>
    [Xdelta3Fact]
    public void RefusesXdelta3PatchWithSecondaryCompression()
    {
        byte[] source = RandomBytes(20_000, seed: 4);
        byte[] patch = Xdelta3.Encode(source, EditToLength(source, 20_000, seed: 5), ["-A", "-S", "djw"], secondary: true);

        Assert.False(VcdiffDecoder.TryDecode(source, patch, out _, out string? error));
        Assert.Contains("secondary compression", error);
    }

    // ---- Hand-made patches for what encoders rarely or never emit ---------------------------

    private static readonly byte[] s_Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ"u8.ToArray();

    /// <summary>
    /// The letter at index i is 'A' + i % 26, so address 700 holds 'Y' (700 % 26 = 24). With 800
    /// letters, some addresses need two varint bytes.
    /// </summary>
    private static readonly byte[] s_Letters = Enumerable.Range(0, 800).Select(i => (byte)('A' + i % 26)).ToArray();

    /// <summary>
    /// Code 12 is ADD 11, which writes "hello world". The second window takes 5 bytes at position 6
    /// of that output, "world", as its segment, and code 21 (COPY 5) copies it from address 0.
    /// Decoding it means reading the output back, which the output stream test relies on as well.
    /// </summary>
    private static readonly byte[] s_TargetCopyPatch = Patch(
        Window(target: 11, data: "hello world"u8, instructions: [12]),
        Window(segment: (5, 6), target: 5, data: ""u8, instructions: [21], addresses: [0], fromTarget: true));

    /// <summary>
    /// Instruction bytes index the default code table. 0 is RUN with its size following, 1 is ADD
    /// with its size following, and 2 to 18 are ADD 1 to 17. COPY in mode m starts at 19 + 16 * m:
    /// the first code has its size following, the next ones mean sizes 4 to 18. Thus [2, 19, 8]
    /// adds "a", then copies 8 bytes from address 0, reading bytes it has just written, for nine in
    /// all. Addresses count from the start of the segment and run on into the window's own output.
    /// </summary>
    public static TheoryData<string, byte[], byte[], string> HandMadeCases => new()
    {
        {
            "copy overlapping its own output repeats one byte",
            [],
            Patch(Window(target: 9, data: "a"u8, instructions: [2, 19 + 0, 8], addresses: [0])),
            "aaaaaaaaa"
        },
        {
            "copy overlapping its own output repeats a pattern",
            [],
            Patch(Window(target: 23, data: "xyz"u8, instructions: [4, 19, 20], addresses: [0])),
            "xyzxyzxyzxyzxyzxyzxyzxy"
        },
        {
            "run",
            [],
            Patch(Window(target: 7, data: "z"u8, instructions: [0, 7])),
            "zzzzzzz"
        },
        {
            "COPY 4 + ADD 1 in one code",
            s_Alphabet,
            Patch(Window(segment: (26, 0), target: 5, data: "!"u8, instructions: [247], addresses: [3])),
            "DEFG!"
        },
        {
            "ADD 2 + COPY 6 in one code",
            s_Alphabet,
            Patch(Window(segment: (26, 0), target: 8, data: "<>"u8, instructions: [163 + 3 + 2], addresses: [20])),
            "<>UVWXYZ"
        },
        {
            // SELF 5; SELF 700; SAME block 2 byte 188 = 700; NEAR[1] + 1; HERE (800 + 16) - 816 = 0
            "every address mode",
            s_Letters,
            Patch(Window(segment: (800, 0), target: 20, data: ""u8,
                instructions: [20, 20, 19 + 16 * 8 + 1, 19 + 16 * 3 + 1, 19 + 16 * 1 + 1],
                addresses: [5, 0x85, 0x3C, 188, 1, 0x86, 0x30])),
            "FGHIYZABYZABZABCABCD"
        },
        {
            "window without source in a patch with a source",
            s_Alphabet,
            Patch(
                Window(segment: (26, 0), target: 4, data: ""u8, instructions: [20], addresses: [10]),
                Window(target: 3, data: "xyz"u8, instructions: [4])),
            "KLMNxyz"
        },
        { "window copying from earlier target", [], s_TargetCopyPatch, "hello worldworld" },
        {
            "windows copying from earlier target one after another",
            [],
            Patch(
                Window(target: 11, data: "hello world"u8, instructions: [12]),
                Window(segment: (5, 0), target: 5, data: ""u8, instructions: [21], addresses: [0], fromTarget: true),
                Window(segment: (10, 6), target: 10, data: ""u8, instructions: [21, 21], addresses: [0, 5], fromTarget: true)),
            "hello worldhelloworldhello"
        },
        {
            "empty window",
            s_Alphabet,
            Patch(Window(target: 0, data: ""u8, instructions: [])),
            ""
        },
    };

    /// <summary>
    /// Runs each patch through an array, a memory stream and a file, because windows that copy from
    /// earlier target need their bytes read back from wherever the output went.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandMadeCases))]
    public void DecodesHandMadePatches(string name, byte[] source, byte[] patch, string expected)
    {
        Assert.True(VcdiffDecoder.TryDecode(source, patch, out byte[]? decoded, out string? error), $"{name}: {error}");
        Assert.Equal(expected, Encoding.ASCII.GetString(decoded));

        using var stream = new MemoryStream();
        Assert.True(VcdiffDecoder.TryDecode(source, patch, stream, out error), $"{name}: {error}");
        Assert.Equal(expected, Encoding.ASCII.GetString(stream.ToArray()));

        // A file reads earlier target back through its own buffer and position.
        string path = Path.GetTempFileName();
        try
        {
            // A buffer of only 16 bytes makes longer output spill to disk, so reading back mixes
            // buffered and written data. The stream is opened for reading too, which target copies
            // need.
            using (var file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.None, 16))
                Assert.True(VcdiffDecoder.TryDecode(source, patch, file, out error), $"{name}: {error}");
            // Read only after the stream is disposed: that flushes the last bytes and ends the
            // exclusive FileShare.None lock.
            Assert.Equal(expected, File.ReadAllText(path, Encoding.ASCII));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Tests both sides of the limit: exactly 16 MiB decodes, one byte more is refused.
    /// </summary>
    [Theory]
    [InlineData(WindowLimit, true)]
    [InlineData(WindowLimit + 1, false)]
    public void TargetWindowsUpToSixteenMebibytes(int length, bool accepted)
    {
        // A single RUN makes the whole window from one data byte, so the patch stays tiny whatever
        // its target length.
        byte[] patch = Patch(Window(target: length, data: "q"u8, instructions: [0, .. Varint(length)]));

        bool decoded = VcdiffDecoder.TryDecode([], patch, out byte[]? target, out string? error);

        Assert.Equal(accepted, decoded);
        if (accepted)
        {
            Assert.Equal(length, target!.Length);
            // The search returns -1 when there is no byte other than 'q'.
            Assert.True(target.AsSpan().IndexOfAnyExcept((byte)'q') < 0);
        }
        else
        {
            Assert.Contains("exceeds the limit", error);
        }
    }

    // ---- Cost follows what the patch produces ---------------------------------------------------

    [Fact]
    public void WindowsCopyingFromEarlierTargetReadBackOnlyWhatTheyUse()
    {
        // 4 KiB of text, then 200 windows that each name all target so far as their segment and copy 4 bytes of it.
        const int first = 4096, windows = 200;
        // ADD 26 writes the alphabet, then a COPY of 4070 bytes from address 0 overlaps its own
        // output and repeats it up to 4096.
        var parts = new List<byte[]> { Window(target: first, data: s_Alphabet, instructions: [1, .. Varint(26), 19, .. Varint(first - 26)], addresses: [0]) };
        long written = first;
        for (int i = 0; i < windows; i++)
        {
            // The segment grows by 4 bytes with each window while the copy stays at 4, so the cost
            // of loading whole segments would show clearly.
            parts.Add(Window(segment: (written, 0), fromTarget: true, target: 4, data: ""u8, instructions: [20], addresses: [.. Varint(i % 20)]));
            written += 4;
        }
        byte[] patch = Patch([.. parts], 0);

        using var output = new CountingStream();
        Assert.True(VcdiffDecoder.TryDecode([], patch, output, out string? error), error);
        Assert.Equal(written, output.Length);
        byte[] decoded = output.ToArray();
        // Window i wrote its 4 bytes at 4096 + 4 * i, copied from address i % 20.
        for (int i = 0; i < windows; i++)
            Assert.Equal(decoded.AsSpan(i % 20, 4), decoded.AsSpan(first + 4 * i, 4));
        // Exactly 800 bytes read back. Loading each full segment would take more than 800 KB, at
        // least 4096 bytes for each of the 200 windows.
        Assert.Equal(4L * windows, output.BytesRead);
    }

    [Fact]
    public void ALimitFromTheCallerRefusesALargerTargetBeforeDecoding()
    {
        // Three such windows make a 3 MiB target, against a limit of 2 MiB in the first call.
        const int window = 1 << 20;
        byte[] run = Window(target: window, data: "q"u8, instructions: [0, .. Varint(window)]);
        byte[] patch = Patch(run, run, run);

        using var output = new MemoryStream();
        Assert.False(VcdiffDecoder.TryDecode([], patch, output, maxTargetLength: 2 * window, out string? error));
        Assert.Contains("beyond the limit of " + 2 * window, error);
        // The first two windows would have fitted, so an empty output shows that the declared
        // lengths are added up before anything is written.
        Assert.Equal(0, output.Length);
        // The limit is inclusive: one byte below the total is refused, the exact total is
        // accepted.
        Assert.False(VcdiffDecoder.TryDecode([], patch, 3L * window - 1, out byte[]? _, out error));
        Assert.True(VcdiffDecoder.TryDecode([], patch, 3L * window, out byte[]? target, out error), error);
        Assert.Equal(3 * window, target.Length);
    }

    [Fact]
    public void ALargeDeclaredTargetIsNotReservedBeforeItIsProduced()
    {
        // 127 windows of 16 MiB declare 2.1 GB; the first one is damaged, so almost nothing is produced.
        byte[] damaged = Window(target: WindowLimit, data: "q"u8, instructions: [0, .. Varint(WindowLimit - 1)]);
        // The damaged window's RUN is one byte shorter than its declared target; this one matches,
        // so only the first window can cause the failure.
        byte[] whole = Window(target: WindowLimit, data: "q"u8, instructions: [0, .. Varint(WindowLimit)]);
        // 127 windows come to 2,130,706,432 bytes, still below int.MaxValue. One more would reach
        // 2^31 and could be refused for its size alone.
        byte[] patch = Patch([damaged, .. Enumerable.Repeat(whole, 126)], 0);
        // Each window takes 16 bytes, so the patch is 5 + 127 * 16 = 2037 bytes.
        Assert.True(patch.Length < 2048);

        // This counter only ever grows and covers the calling thread alone, so collections do not
        // disturb the difference; nothing else may be allocated between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(VcdiffDecoder.TryDecode([], patch, out byte[]? _, out string? error));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains("instructions produce", error);
        // Two windows' worth leaves room for one 16 MiB window buffer and some overhead, but not
        // for the declared 2.1 GB.
        Assert.True(allocated < 2L * WindowLimit, $"{allocated} bytes allocated for a patch that produced nothing");
    }

    // ---- Damage ------------------------------------------------------------------------------

    // "quick red fox!!!" from "The quick brown fox jumps over the lazy dog": COPY 5 @4, ADD " red",
    // COPY 4 @15, RUN 3 of '!'. Small enough to cut at every byte.
    private static readonly byte[] s_Fox = "The quick brown fox jumps over the lazy dog"u8.ToArray();
    /// <summary>
    /// 5 + 4 + 4 + 3 = 16 bytes, the default target length in FoxWindow, whose default checksum is
    /// computed from this text.
    /// </summary>
    private static readonly byte[] s_RedFox = "quick red fox!!!"u8.ToArray();

    /// <summary>
    /// Builds the valid fox window with any one field replaced, so each damaged case differs from a
    /// good patch in a known way. Instructions 21, 5, 20 and 0, 3 are COPY 5, ADD 4, COPY 4 and RUN
    /// 3; the data holds " red" for the ADD and "!" for the RUN. The 43-byte segment is the whole
    /// source. The checksum stays that of the right text unless it is given, so altered output is
    /// caught.
    /// </summary>
    private static byte[] FoxWindow(
        int target = 16,
        byte[]? data = null,
        byte[]? instructions = null,
        byte[]? addresses = null,
        (long Length, long Position)? segment = null,
        uint? checksum = null,
        int extraDeltaLength = 0,
        byte deltaIndicator = 0,
        byte? indicator = null) =>
        Window(
            segment: segment ?? (43, 0),
            target: target,
            data: data ?? " red!"u8.ToArray(),
            instructions: instructions ?? [21, 5, 20, 0, 3],
            addresses: addresses ?? [4, 15],
            checksum: checksum ?? ReferenceAdler32(s_RedFox),
            extraDeltaLength: extraDeltaLength,
            deltaIndicator: deltaIndicator,
            indicator: indicator);

    /// <summary>
    /// Positions count the 43 segment bytes first, then the output. At the second COPY, 9 bytes are
    /// out, so the current position is 52: address 52 is refused, and HERE with 60 gives 52 - 60 =
    /// -8. A COPY 5 from 40 would end at 45, across the segment's end. The size 0x88 0x80 0x80 0x80
    /// 0 is 8 * 2^28 = 2^31, too large for an int. The extra zero byte in the "disagree" case lets
    /// the longer delta length fit, so that check fails rather than the one for truncation.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedPatches => new()
    {
        { "bad magic", [0xD6, 0xC3, 0xC5, 0, 0, .. FoxWindow()], "bad magic" },
        { "unknown version", [0xD6, 0xC3, 0xC4, 1, 0, .. FoxWindow()], "version" },
        { "secondary compressor flag", Patch(FoxWindow(), headerIndicator: 0x01), "secondary compression" },
        { "custom code table flag", Patch(FoxWindow(), headerIndicator: 0x02), "custom code tables" },
        { "application header longer than the patch", [0xD6, 0xC3, 0xC4, 0, 0x04, 0x7F, 1, 2], "application header" },
        { "no windows", Patch(), "no windows" },
        { "checksum differs", Patch(FoxWindow(checksum: ReferenceAdler32(s_RedFox) ^ 0x00010000)), "checksum mismatch" },
        { "literal byte damaged", Patch(FoxWindow(data: " rad!"u8.ToArray())), "checksum mismatch" },
        { "COPY address at the current position", Patch(FoxWindow(addresses: [4, 43 + 9])), "not before the current position" },
        { "COPY address beyond it", Patch(FoxWindow(addresses: [4, 0x7F])), "not before the current position" },
        { "HERE address before the start", Patch(FoxWindow(instructions: [21, 5, 36, 0, 3], addresses: [4, 60])), "not before the current position" },
        { "COPY running from the segment into the window", Patch(FoxWindow(addresses: [40, 15])), "runs from the end of the 43-byte segment into the target window" },
        { "source segment beyond the source", Patch(FoxWindow(segment: (43, 1))), "beyond the source" },
        { "target segment beyond the target", Patch(FoxWindow(indicator: 0x02 | 0x04)), "beyond the target" },
        { "source and target segment at once", Patch(FoxWindow(indicator: 0x07)), "both source and target" },
        { "unknown window indicator bit", Patch(FoxWindow(indicator: 0x0D)), "window indicator" },
        { "compressed sections", Patch(FoxWindow(deltaIndicator: 0x01)), "compressed sections" },
        { "declared target longer than produced", Patch(FoxWindow(target: 17)), "instructions produce 16 bytes" },
        { "instruction past the window end", Patch(FoxWindow(target: 15)), "runs past the window end" },
        { "ADD past the data section", Patch(FoxWindow(data: " re"u8.ToArray())), "past the end of the data section" },
        { "RUN past the data section", Patch(FoxWindow(data: " red"u8.ToArray())), "past the end of the data section" },
        { "COPY past the address section", Patch(FoxWindow(addresses: [4])), "inside COPY address" },
        { "unused data", Patch(FoxWindow(data: " red!?"u8.ToArray())), "unused bytes at the end of the data section" },
        { "unused addresses", Patch(FoxWindow(addresses: [4, 15, 0])), "unused bytes at the end of the address section" },
        { "section lengths disagree with delta length", Patch([.. FoxWindow(extraDeltaLength: 1), 0]), "disagree" },
        { "size varint overflows", Patch(FoxWindow(instructions: [21, 1, .. Enumerable.Repeat((byte)0xFF, 10), 0x7F])), "overflows" },
        { "size varint too large for a window", Patch(FoxWindow(instructions: [21, 1, 0x88, 0x80, 0x80, 0x80, 0])), "too large" },
        { "garbage after the last window", [.. Patch(FoxWindow()), 0x00, 0x01], "truncated" },
    };

    /// <summary>
    /// The array form must leave no partial target behind, the stream form must report the same
    /// message, and Decode must turn the failure into an InvalidDataException.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedPatches))]
    public void DamagedPatchesFailWithAMessage(string name, byte[] patch, string message)
    {
        Assert.False(VcdiffDecoder.TryDecode(s_Fox, patch, out byte[]? target, out string? error), name);
        Assert.Null(target);
        Assert.Contains(message, error);

        using var stream = new MemoryStream();
        Assert.False(VcdiffDecoder.TryDecode(s_Fox, patch, stream, out error), name);
        Assert.Contains(message, error);

        Assert.Throws<InvalidDataException>(() => VcdiffDecoder.Decode(s_Fox, patch));
    }

    /// <summary>
    /// Two windows are used so that cuts fall inside the header, the first window and a later
    /// window.
    /// </summary>
    [Fact]
    public void EveryTruncationFails()
    {
        byte[] patch = Patch(FoxWindow(), FoxWindow());
        Assert.True(VcdiffDecoder.TryDecode(s_Fox, patch, out _, out string? error), error);

        // Both windows are the same bytes, so the boundary lies halfway through what follows the
        // 5-byte header: 5 + (55 - 5) / 2 = 30.
        int windowBoundary = 5 + (patch.Length - 5) / 2;
        for (int cut = 0; cut < patch.Length; cut++)
        {
            // Cutting exactly between windows leaves a valid, shorter patch; the format has no
            // total length to tell.
            if (cut == windowBoundary)
                continue;
            bool decoded = VcdiffDecoder.TryDecode(s_Fox, patch.AsSpan(0, cut), out _, out error);
            Assert.False(decoded, $"cut at {cut} of {patch.Length} decoded");
            Assert.False(string.IsNullOrEmpty(error));
        }
    }

    /// <summary>
    /// Failures of the output must come back as false with a message, not as exceptions.
    /// </summary>
    [Fact]
    public void OutputStreamFailuresAreReported()
    {
        using var writeOnly = new WriteOnlyStream();
        Assert.False(VcdiffDecoder.TryDecode([], s_TargetCopyPatch, writeOnly, out string? error));
        Assert.Contains("readable, seekable output", error);

        // A memory stream over a given array cannot grow, so writing the 16-byte target into 4
        // bytes throws inside the decoder.
        using var tooSmall = new MemoryStream(new byte[4]);
        Assert.False(VcdiffDecoder.TryDecode(s_Fox, Patch(FoxWindow()), tooSmall, out error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    // ---- Checksum ----------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(63, 0)]
    [InlineData(64, 1)]
    [InlineData(32 * 173 * 3 + 17, 2)]
    [InlineData(1 << 20, 0xFF)] // all 0xFF: the largest sums, where a missed reduction would overflow
    [InlineData(1 << 20, 3)]
    public void ChecksumMatchesTheDefinition(int length, int fill)
    {
        // Apart from 0xFF, the fill value serves as the seed for random bytes.
        byte[] data = fill is 0xFF ? Enumerable.Repeat((byte)0xFF, length).ToArray() : RandomBytes(length, fill);

        Assert.Equal(ReferenceAdler32(data), Adler32.Compute(data));
    }

    // ---- Helpers -----------------------------------------------------------------------------

    private static byte[] Patch(params byte[][] windows) => Patch(windows, 0);

    private static byte[] Patch(byte[] window, byte headerIndicator) => Patch([window], headerIndicator);

    /// <summary>
    /// Writes the 5-byte header, three magic bytes, version 0 and the header indicator, then the
    /// windows as they are. With no windows, only the header is left, which the decoder refuses.
    /// </summary>
    private static byte[] Patch(byte[][] windows, byte headerIndicator)
    {
        var patch = new List<byte> { 0xD6, 0xC3, 0xC4, 0x00, headerIndicator };
        foreach (byte[] window in windows)
            patch.AddRange(window);
        return patch.ToArray();
    }

    /// <summary>
    /// Lays out one window: indicator, segment length and position if flagged, delta length, then
    /// the delta. The delta holds the target length, its own indicator, three section lengths, the
    /// optional checksum, and the data, instruction and address sections. Nothing is validated, so
    /// callers can build broken windows.
    /// </summary>
    private static byte[] Window(
        int target,
        ReadOnlySpan<byte> data,
        byte[] instructions,
        byte[]? addresses = null,
        (long Length, long Position)? segment = null,
        bool fromTarget = false,
        uint? checksum = null,
        int extraDeltaLength = 0,
        byte deltaIndicator = 0,
        byte? indicator = null)
    {
        addresses ??= [];
        // Built apart from the window because its length has to be written before it.
        var delta = new List<byte>();
        delta.AddRange(Varint(target));
        delta.Add(deltaIndicator);
        delta.AddRange(Varint(data.Length));
        delta.AddRange(Varint(instructions.Length));
        delta.AddRange(Varint(addresses.Length));
        // Four bytes, highest first. They are written whenever a checksum is given, even if an
        // explicit indicator leaves out its flag.
        if (checksum is uint sum)
            delta.AddRange([(byte)(sum >> 24), (byte)(sum >> 16), (byte)(sum >> 8), (byte)sum]);
        delta.AddRange(data.ToArray());
        delta.AddRange(instructions);
        delta.AddRange(addresses);

        // Bit 0x01 means a source segment, 0x02 a target segment and 0x04 a checksum. An explicit
        // indicator replaces all three, so it can contradict the other arguments.
        byte flags = indicator
            ?? (byte)((segment is null ? 0 : fromTarget ? 0x02 : 0x01) | (checksum is null ? 0 : 0x04));
        var window = new List<byte> { flags };
        // Follows the flags rather than the segment argument, so that an overridden indicator
        // still gets the fields it announces.
        if ((flags & 0x03) != 0)
        {
            (long length, long position) = segment ?? (0, 0);
            window.AddRange(Varint(length));
            window.AddRange(Varint(position));
        }

        // The extra length alters only the declared number; no bytes are added.
        window.AddRange(Varint(delta.Count + extraDeltaLength));
        window.AddRange(delta);
        return window.ToArray();
    }

    /// <summary>
    /// Base 128, highest group first, with the top bit set on each byte but the last: 700 becomes
    /// 0x85 0x3C (5 * 128 + 60), and 0 is a single zero byte. The value must not be negative, since
    /// shifting it right would never reach 0.
    /// </summary>
    private static byte[] Varint(long value)
    {
        var bytes = new List<byte> { (byte)(value & 0x7F) };
        while ((value >>= 7) != 0)
            bytes.Insert(0, (byte)(0x80 | (value & 0x7F)));
        return bytes.ToArray();
    }

    /// <summary>
    /// Reduces after each byte, so neither sum can overflow at any length. Empty data gives 1; the
    /// single byte 97 makes both sums 98, giving 0x00620062.
    /// </summary>
    private static uint ReferenceAdler32(ReadOnlySpan<byte> data)
    {
        uint a = 1, b = 0;
        foreach (byte value in data)
        {
            a = (a + value) % 65521;
            b = (b + a) % 65521;
        }

        return (b << 16) | a;
    }

    /// <summary>
    /// Walks past the header to the first window's indicator byte. If header bit 0x04 is set, an
    /// application header comes first: a varint length, then that many bytes to skip.
    /// </summary>
    private static bool FirstWindowHasChecksum(byte[] patch)
    {
        int position = 5;
        if ((patch[4] & 0x04) != 0)
        {
            int length = 0;
            while (patch[position] >= 0x80)
                length = (length << 7) | (patch[position++] & 0x7F);
            length = (length << 7) | patch[position++];
            position += length;
        }

        return (patch[position] & 0x04) != 0;
    }

    /// <summary>An output that counts the bytes read back from it (a derived memory stream reads spans through arrays).</summary>
    private sealed class CountingStream : MemoryStream
    {
        /// <summary>
        /// Sums what was actually returned, not what was asked for, so a short read at the end of
        /// the stream is not overcounted.
        /// </summary>
        public long BytesRead { get; private set; }

        public override int Read(byte[] buffer, int offset, int count)
        {
            int read = base.Read(buffer, offset, count);
            BytesRead += read;
            return read;
        }
    }

    private sealed class WriteOnlyStream : MemoryStream
    {
        /// <summary>
        /// Seeking still works, so only the missing read access can cause the refusal.
        /// </summary>
        public override bool CanRead => false;
    }
}
