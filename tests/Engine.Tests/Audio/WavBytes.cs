/*
 * Assembles RIFF/WAVE bytes in memory from the inside out: the sample helpers give a bare body,
 * Chunk puts an id and a size in front of it, and Riff joins finished chunks under the file
 * header. Integers are written little-endian. Nothing is checked for consistency, so a caller can
 * make a header that contradicts its data.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

/// <summary>Builds WAV files chunk by chunk, so tests can write good ones and damage them on purpose.</summary>
internal static class WavBytes
{
    /// <summary>
    /// Without blockAlign the frame size follows from the rest: 2 channels of 16 bits give 4 bytes,
    /// and at 44100 frames a second a byte rate of 176400. A size under 16 throws, because the last
    /// field ends at byte 16.
    /// </summary>
    public static byte[] Format(int format, int channels, int rate, int bits, int? blockAlign = null, int size = 16)
    {
        var fmt = new byte[size];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), (uint)rate);
        int align = blockAlign ?? channels * bits / 8;
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(rate * align));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)align);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        return Chunk("fmt ", fmt);
    }

    /// <summary>The extensible format chunk, whose sub-format GUID starts with the real format code.</summary>
    public static byte[] ExtensibleFormat(int subFormat, int channels, int rate, int bits)
    {
        var chunk = Format(0xFFFE, channels, rate, bits, size: 40);
        // The 8 skips the chunk header. The field at 16 counts the extension bytes after it: 40 -
        // 18 = 22.
        BinaryPrimitives.WriteUInt16LittleEndian(chunk.AsSpan(8 + 16), 22);
        BinaryPrimitives.WriteUInt16LittleEndian(chunk.AsSpan(8 + 24), (ushort)subFormat);
        return chunk;
    }

    public static byte[] Chunk(string id, byte[] body, uint? claimedSize = null)
    {
        // Chunks start at even offsets, so an odd body gets a zero pad byte that the size field
        // leaves out: 3 bytes of body make a 12-byte chunk that claims 3.
        var chunk = new byte[8 + body.Length + (body.Length & 1)];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(chunk, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(4), claimedSize ?? (uint)body.Length);
        body.CopyTo(chunk, 8);
        return chunk;
    }

    public static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var file = new byte[12 + body.Length];
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out its own first 8 bytes, hence 4 for "WAVE" plus the chunks.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)(4 + body.Length));
        "WAVE"u8.CopyTo(file.AsSpan(8));
        body.CopyTo(file, 12);
        return file;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), samples[i]);
        return bytes;
    }

    public static byte[] Float32(params float[] samples)
    {
        var bytes = new byte[samples.Length * 4];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), samples[i]);
        return bytes;
    }
}
