namespace ContentBuilder.Patching;

/// <summary>
/// Turns one window's ADD, RUN and COPY operations into the data, instruction and address
/// sections, using the default code table: pairs of ADD then COPY or COPY then ADD share one code
/// where the table has one, and every COPY address takes the cheapest of the cache modes.
/// </summary>
internal sealed class VcdiffInstructionWriter
{
    private const int NearSize = 4;
    private const int SameEntries = 3 * 256;
    private const int ModeSelf = 0;
    private const int ModeHere = 1;
    private const int FirstNearMode = 2;
    private const int FirstSameMode = 6;

    private enum Pending
    {
        None,
        Add,
        Copy,
    }

    private readonly long[] m_Near = new long[NearSize];
    private readonly long[] m_Same = new long[SameEntries];
    private int m_NextNearSlot;
    private long m_SegmentLength;
    private long m_TargetPosition;

    // An ADD of 1..4 bytes or a COPY of 4 bytes waits here for a partner it can share a code with.
    private Pending m_Pending;
    private int m_PendingSize;
    private int m_PendingMode;

    public VcdiffByteBuffer Data { get; } = new();
    public VcdiffByteBuffer Instructions { get; } = new();
    public VcdiffByteBuffer Addresses { get; } = new();

    public void Begin(long segmentLength)
    {
        Array.Clear(m_Near);
        Array.Clear(m_Same);
        m_NextNearSlot = 0;
        m_SegmentLength = segmentLength;
        m_TargetPosition = 0;
        m_Pending = Pending.None;
        Data.Clear();
        Instructions.Clear();
        Addresses.Clear();
    }

    public void Add(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty)
            return;
        Data.Append(bytes);
        m_TargetPosition += bytes.Length;

        if (m_Pending == Pending.Copy && bytes.Length == 1)
        {
            // COPY 4 + ADD 1, codes 247..255.
            Instructions.Append((byte)(247 + m_PendingMode));
            m_Pending = Pending.None;
            return;
        }

        Flush();
        if (bytes.Length <= 4)
        {
            m_Pending = Pending.Add;
            m_PendingSize = bytes.Length;
            return;
        }

        WriteAdd(bytes.Length);
    }

    public void Run(byte value, int length)
    {
        Flush();
        Instructions.Append(0);
        Instructions.AppendVarint((ulong)length);
        Data.Append(value);
        m_TargetPosition += length;
    }

    /// <param name="address">Position in the source segment followed by the target window.</param>
    public void Copy(long address, int length)
    {
        int mode = EncodeAddress(address);
        m_TargetPosition += length;

        if (m_Pending == Pending.Add)
        {
            int addSize = m_PendingSize;
            if (mode < FirstSameMode && length is >= 4 and <= 6)
            {
                // ADD 1..4 + COPY 4..6 in modes 0..5, codes 163..234.
                Instructions.Append((byte)(163 + 12 * mode + 3 * (addSize - 1) + (length - 4)));
                m_Pending = Pending.None;
                return;
            }

            if (mode >= FirstSameMode && length == 4)
            {
                // ADD 1..4 + COPY 4 in the same modes, codes 235..246.
                Instructions.Append((byte)(235 + 4 * (mode - FirstSameMode) + (addSize - 1)));
                m_Pending = Pending.None;
                return;
            }
        }

        Flush();
        if (length == 4)
        {
            m_Pending = Pending.Copy;
            m_PendingMode = mode;
            return;
        }

        WriteCopy(length, mode);
    }

    public void Finish() => Flush();

    private void Flush()
    {
        switch (m_Pending)
        {
            case Pending.Add:
                WriteAdd(m_PendingSize);
                break;
            case Pending.Copy:
                WriteCopy(4, m_PendingMode);
                break;
        }

        m_Pending = Pending.None;
    }

    private void WriteAdd(int size)
    {
        if (size <= 17)
        {
            Instructions.Append((byte)(1 + size));
            return;
        }

        Instructions.Append(1);
        Instructions.AppendVarint((ulong)size);
    }

    private void WriteCopy(int size, int mode)
    {
        int first = 19 + 16 * mode;
        if (size is >= 4 and <= 18)
        {
            Instructions.Append((byte)(first + size - 3));
            return;
        }

        Instructions.Append((byte)first);
        Instructions.AppendVarint((ulong)size);
    }

    /// <summary>Writes the cheapest encoding of the address, updates the cache like a decoder will, returns the mode.</summary>
    private int EncodeAddress(long address)
    {
        long here = m_SegmentLength + m_TargetPosition;
        int sameSlot = (int)(address % SameEntries);
        int mode;
        if (m_Same[sameSlot] == address)
        {
            mode = FirstSameMode + sameSlot / 256;
            Addresses.Append((byte)(sameSlot % 256));
        }
        else
        {
            mode = ModeSelf;
            long value = address;
            if (here - address < value)
            {
                mode = ModeHere;
                value = here - address;
            }

            for (int i = 0; i < NearSize; i++)
            {
                long offset = address - m_Near[i];
                if (offset >= 0 && offset < value)
                {
                    mode = FirstNearMode + i;
                    value = offset;
                }
            }

            Addresses.AppendVarint((ulong)value);
        }

        m_Near[m_NextNearSlot] = address;
        m_NextNearSlot = (m_NextNearSlot + 1) % NearSize;
        m_Same[sameSlot] = address;
        return mode;
    }
}
