namespace Engine.Formats.Vcdiff;

/// <summary>
/// The COPY address cache of the delta format with the default sizes (four near slots, three
/// same blocks of 256). Encoder and decoder must update it identically after every COPY.
/// </summary>
internal sealed class VcdiffAddressCache
{
    public const int NearSize = 4;
    public const int SameSize = 3;
    private const int SameEntries = SameSize * 256;

    private readonly long[] m_Near = new long[NearSize];
    private readonly long[] m_Same = new long[SameEntries];
    private int m_NextNearSlot;

    public void Reset()
    {
        Array.Clear(m_Near);
        Array.Clear(m_Same);
        m_NextNearSlot = 0;
    }

    /// <summary>
    /// Decodes one COPY address. <paramref name="here"/> is the current position in the
    /// concatenated source segment and target window; the result is checked against it so a
    /// damaged address never reaches the copy.
    /// </summary>
    public long Decode(long here, int mode, ReadOnlySpan<byte> addresses, ref int position)
    {
        long address;
        switch (mode)
        {
            case 0:
                address = VcdiffVarint.ReadAddress(addresses, ref position);
                break;
            case 1:
                address = here - VcdiffVarint.ReadAddress(addresses, ref position);
                break;
            case < 2 + NearSize:
                address = m_Near[mode - 2] + VcdiffVarint.ReadAddress(addresses, ref position);
                break;
            case < 2 + NearSize + SameSize:
                if ((uint)position >= (uint)addresses.Length)
                    throw new InvalidDataException("address section ends inside a COPY address");
                address = m_Same[(mode - 2 - NearSize) * 256 + addresses[position++]];
                break;
            default:
                throw new InvalidDataException($"address mode {mode} is not defined");
        }

        if ((ulong)address >= (ulong)here)
            throw new InvalidDataException($"COPY address {address} is not before the current position {here}");

        Update(address);
        return address;
    }

    private void Update(long address)
    {
        m_Near[m_NextNearSlot] = address;
        m_NextNearSlot = (m_NextNearSlot + 1) % NearSize;
        m_Same[(int)(address % SameEntries)] = address;
    }
}
