/*
 * Encodes a PNG in three steps: pixels become raw rows, the rows are compressed, and the result is
 * wrapped in the IHDR, IDAT and IEND chunks in that order. Each chunk is closed by a CRC-32 taken
 * from a table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.Content;

/// <summary>Writes small RGBA PNG files for the tests (no filter, one zlib stream).</summary>
internal static class TestPng
{
    private static readonly uint[] s_Crc = MakeCrcTable();

    /// <summary>
    /// The delegate is called with the column first, then the row, where row 0 is the top.
    /// </summary>
    public static byte[] Make(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixelAtRowColumn)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row opens with its filter type, 0 for none, so a 2×2 image has 2 × (1 + 8) = 18
            // raw bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixelAtRowColumn(x, y);
                raw.Write([r, g, b, a]);
            }
        }
        var compressed = new MemoryStream();
        // Disposing the stream writes the end of the zlib data, so it must happen before
        // compressed is read.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay 0: deflate compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, but the CRC covers the type as well.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        byte[] typeAndData = [.. Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typeAndData);
        uint crc = 0xFFFFFFFF;
        foreach (byte b in typeAndData) crc = s_Crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(number, crc ^ 0xFFFFFFFF);
        png.Write(number);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One step for each bit of the index, lowest first, as CRC-32 in reflected form needs.
            // Index 128 shifts down to 1 in seven steps, and the eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
