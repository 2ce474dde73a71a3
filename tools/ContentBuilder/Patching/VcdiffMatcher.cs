using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ContentBuilder.Patching;

internal enum VcdiffOpKind : byte
{
    Add,
    Run,
    CopySource,
    CopyTarget,
}

/// <summary>
/// One step of a window's reconstruction. <see cref="Address"/> is an absolute source position for
/// <see cref="VcdiffOpKind.CopySource"/> and a window offset for <see cref="VcdiffOpKind.CopyTarget"/>.
/// </summary>
internal readonly record struct VcdiffOp(VcdiffOpKind Kind, int TargetOffset, int Length, long Address);

/// <summary>
/// Finds, for each target window, the copies from the source and from earlier in the window that
/// rebuild it, leaving the rest as literal bytes.
/// </summary>
/// <remarks>
/// Changed content keeps most bytes where they were, so before any hashing the matcher tries the
/// source position that continues the last copy (a replaced stretch: "copy, a few literal bytes,
/// copy on at the same offset") and searches a little past the end of the last copy (inserted or
/// deleted bytes). Four-way hash tables of 5-byte keys over the source (sampled when it is large)
/// and over the window find moved and repeated content; short keys pay off on structured data,
/// where many useful copies are only a few bytes long. A match is given up for one a byte later
/// when that one is longer by more than the literal byte it costs.
/// </remarks>
internal sealed class VcdiffMatcher
{
    // Keys are read 8 bytes at a time; only the low HashedBytes of them are hashed.
    private const int KeyBytes = 8;
    private const int MinPredictedMatch = 4;
    private const int HashedBytes = 5;
    private const ulong KeyMask = (1UL << (8 * HashedBytes)) - 1;
    private const int MinHashedMatch = HashedBytes;
    private const int MinRun = 8;
    private const int Ways = 4;
    private const int MaxSourceTableBits = 21;
    private const int MaxTargetTableBits = 20;

    // Past this length a continued copy is taken without looking for a longer one elsewhere.
    private const int GoodEnoughMatch = 64;

    // How far past the end of the last copy an insertion or deletion is looked for.
    private const int NearSearch = 256;

    // Inside copied stretches only every few positions go into the window table; copied content
    // is mostly found in the source anyway.
    private const int CopiedIndexStride = 4;

    private const ulong HashMultiplier = 0x9E3779B97F4A7C15UL;

    private readonly int[] m_SourceTable;
    private readonly int m_SourceShift;
    private int[] m_TargetTable = [];
    private int m_TargetShift;

    public VcdiffMatcher(ReadOnlySpan<byte> source)
    {
        int positions = source.Length - KeyBytes + 1;
        if (positions <= 0)
        {
            m_SourceTable = [];
            return;
        }

        // Large sources are sampled every step bytes, which still finds every match of at least
        // HashedBytes + step - 1 bytes and keeps the table within 2^23 entries.
        int maxIndexed = 1 << (MaxSourceTableBits + 1);
        int step = (int)((positions + (long)maxIndexed - 1) / maxIndexed);
        int bits = Math.Clamp(BitsFor(positions / step) - 1, 8, MaxSourceTableBits);
        m_SourceTable = new int[(1 << bits) * Ways];
        m_SourceShift = 64 - bits;
        Array.Fill(m_SourceTable, -1);
        for (int p = 0; p < positions; p += step)
            Insert(m_SourceTable, Hash(Key(source, p), m_SourceShift), p);
    }

    public void Match(ReadOnlySpan<byte> source, ReadOnlySpan<byte> window, long windowStart, List<VcdiffOp> ops)
    {
        PrepareTargetTable(window.Length);

        // Until the first copy says otherwise, assume the window lines up with the source.
        long offset = windowStart;
        long sourceEnd = windowStart;
        int t = 0;
        int literalStart = 0;
        int last = window.Length - KeyBytes;

        while (t <= last)
        {
            Candidate match = FindAt(source, window, t, offset, sourceEnd);
            if (match.Length == 0)
            {
                t++;
                continue;
            }

            // One byte of literal is worth it when the match one position on is longer by more.
            while (match.Length < GoodEnoughMatch && t < last)
            {
                Candidate next = FindAt(source, window, t + 1, offset, sourceEnd);
                if (next.Length <= match.Length + 1)
                    break;
                t++;
                match = next;
            }

            (VcdiffOpKind kind, long address, int length) = match;
            if (kind != VcdiffOpKind.Run)
            {
                // Grow the copy backwards over literal bytes it also covers.
                ReadOnlySpan<byte> from = kind == VcdiffOpKind.CopySource ? source : window;
                while (t > literalStart && address > 0 && from[(int)address - 1] == window[t - 1])
                {
                    t--;
                    address--;
                    length++;
                }
            }

            if (t > literalStart)
                ops.Add(new VcdiffOp(VcdiffOpKind.Add, literalStart, t - literalStart, 0));
            ops.Add(new VcdiffOp(kind, t, length, address));
            if (kind == VcdiffOpKind.CopySource)
            {
                offset = address - t;
                sourceEnd = address + length;
            }

            int end = t + length;
            for (int q = t + CopiedIndexStride; q < end && q <= last; q += CopiedIndexStride)
                Insert(m_TargetTable, Hash(Key(window, q), m_TargetShift), q);
            t = end;
            literalStart = t;
        }

        if (literalStart < window.Length)
            ops.Add(new VcdiffOp(VcdiffOpKind.Add, literalStart, window.Length - literalStart, 0));
    }

    private readonly record struct Candidate(VcdiffOpKind Kind, long Address, int Length);

    /// <summary>The longest of: the copy continued at <paramref name="offset"/>, hashed source and window positions, a run.</summary>
    private Candidate FindAt(ReadOnlySpan<byte> source, ReadOnlySpan<byte> window, int t, long offset, long sourceEnd)
    {
        ReadOnlySpan<byte> here = window[t..];
        ulong key = Key(window, t);
        var best = default(Candidate);

        long predicted = t + offset;
        if (predicted >= 0 && predicted < source.Length)
        {
            int common = here.CommonPrefixLength(source[(int)predicted..]);
            if (common >= MinPredictedMatch)
                best = new Candidate(VcdiffOpKind.CopySource, predicted, common);
        }

        // Inserted or deleted bytes move the rest a little against the source: look for this key
        // just after where the last copy ended.
        if (best.Length < GoodEnoughMatch && sourceEnd < source.Length)
        {
            ReadOnlySpan<byte> near = source.Slice((int)sourceEnd, (int)Math.Min(NearSearch, source.Length - sourceEnd));
            int found = near.IndexOf(here[..KeyBytes]);
            if (found >= 0 && sourceEnd + found != predicted)
            {
                int common = here.CommonPrefixLength(source[(int)(sourceEnd + found)..]);
                if (common > best.Length)
                    best = new Candidate(VcdiffOpKind.CopySource, sourceEnd + found, common);
            }
        }

        if (best.Length < GoodEnoughMatch)
        {
            ulong mixed = key * HashMultiplier;
            if (m_SourceTable.Length != 0)
            {
                int bucket = (int)(mixed >> m_SourceShift) * Ways;
                for (int i = 0; i < Ways; i++)
                {
                    int candidate = m_SourceTable[bucket + i];
                    if (candidate < 0)
                        break;
                    int common = here.CommonPrefixLength(source[candidate..]);
                    if (common >= MinHashedMatch && common > best.Length)
                        best = new Candidate(VcdiffOpKind.CopySource, candidate, common);
                }
            }

            int slot = (int)(mixed >> m_TargetShift) * Ways;
            for (int i = 0; i < Ways; i++)
            {
                int earlier = m_TargetTable[slot + i];
                if (earlier < 0)
                    break;
                if (earlier == t)
                    continue;
                int common = here.CommonPrefixLength(window[earlier..]);
                if (common >= MinHashedMatch && common > best.Length)
                    best = new Candidate(VcdiffOpKind.CopyTarget, earlier, common);
            }

            if (m_TargetTable[slot] != t)
                Insert(m_TargetTable, (int)(mixed >> m_TargetShift), t);
        }

        if (MemoryMarshal.Read<ulong>(here) == here[0] * 0x0101010101010101UL)
        {
            int run = here.IndexOfAnyExcept(here[0]);
            if (run < 0)
                run = here.Length;
            if (run >= MinRun && run > best.Length)
                best = new Candidate(VcdiffOpKind.Run, 0, run);
        }

        return best;
    }

    /// <summary>Puts a position first in its bucket, dropping the oldest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Insert(int[] table, int bucket, int position)
    {
        int first = bucket * Ways;
        table[first + 3] = table[first + 2];
        table[first + 2] = table[first + 1];
        table[first + 1] = table[first];
        table[first] = position;
    }

    private void PrepareTargetTable(int windowLength)
    {
        int bits = Math.Clamp(BitsFor(windowLength) - 1, 8, MaxTargetTableBits);
        if (m_TargetTable.Length != (1 << bits) * Ways)
            m_TargetTable = new int[(1 << bits) * Ways];
        m_TargetShift = 64 - bits;
        Array.Fill(m_TargetTable, -1);
    }

    private static int BitsFor(int count) => count <= 1 ? 0 : 32 - int.LeadingZeroCount(count - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Key(ReadOnlySpan<byte> data, int position) =>
        MemoryMarshal.Read<ulong>(data[position..]) & KeyMask;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(ulong key, int shift) => (int)((key * HashMultiplier) >> shift);
}
