namespace Engine.Formats.Vcdiff;

/// <summary>
/// The default instruction code table of the delta format (RFC 3284, section 5.6): 256 codes, each
/// one or two of NOOP, ADD, RUN and COPY with a size (0 = size follows in the instruction section)
/// and, for COPY, an address mode.
/// </summary>
internal static class VcdiffCodeTable
{
    public const byte Noop = 0;
    public const byte Add = 1;
    public const byte Run = 2;
    public const byte Copy = 3;

    /// <summary>Number of address modes: SELF, HERE, four near slots, three same blocks.</summary>
    public const int ModeCount = 9;

    // Packed as six parallel byte tables so the decoder's hot loop indexes flat arrays.
    public static readonly byte[] Type1 = new byte[256];
    public static readonly byte[] Size1 = new byte[256];
    public static readonly byte[] Mode1 = new byte[256];
    public static readonly byte[] Type2 = new byte[256];
    public static readonly byte[] Size2 = new byte[256];
    public static readonly byte[] Mode2 = new byte[256];

    static VcdiffCodeTable()
    {
        int code = 0;
        Set(ref code, Run, 0, 0, Noop, 0, 0);

        Set(ref code, Add, 0, 0, Noop, 0, 0);
        for (int size = 1; size <= 17; size++)
            Set(ref code, Add, size, 0, Noop, 0, 0);

        for (int mode = 0; mode < ModeCount; mode++)
        {
            Set(ref code, Copy, 0, mode, Noop, 0, 0);
            for (int size = 4; size <= 18; size++)
                Set(ref code, Copy, size, mode, Noop, 0, 0);
        }

        for (int mode = 0; mode < 6; mode++)
        {
            for (int addSize = 1; addSize <= 4; addSize++)
            {
                for (int copySize = 4; copySize <= 6; copySize++)
                    Set(ref code, Add, addSize, 0, Copy, copySize, mode);
            }
        }

        for (int mode = 6; mode < ModeCount; mode++)
        {
            for (int addSize = 1; addSize <= 4; addSize++)
                Set(ref code, Add, addSize, 0, Copy, 4, mode);
        }

        for (int mode = 0; mode < ModeCount; mode++)
            Set(ref code, Copy, 4, mode, Add, 1, 0);

        if (code != 256)
            throw new InvalidOperationException("Default code table does not have 256 entries.");
    }

    private static void Set(ref int code, byte type1, int size1, int mode1, byte type2, int size2, int mode2)
    {
        Type1[code] = type1;
        Size1[code] = (byte)size1;
        Mode1[code] = (byte)mode1;
        Type2[code] = type2;
        Size2[code] = (byte)size2;
        Mode2[code] = (byte)mode2;
        code++;
    }
}
