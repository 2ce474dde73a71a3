/*
 * Lays out a canonical PCM WAV in one exactly sized array: header fields at fixed offsets,
 * little-endian, then the samples.
 */
using System.Buffers.Binary;

namespace ContentBuilder.Sounds;

/// <summary>Writes 16-bit mono PCM as a plain 44-byte-header WAV file.</summary>
public static class WavWriter
{
    public static byte[] Mono16(ReadOnlySpan<short> samples, int sampleRate)
    {
        var bytes = new byte[44 + samples.Length * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own eight leading bytes, so 44 - 8 = 36 plus the data; 100
        // samples give 236.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + samples.Length * 2));
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)sampleRate);
        // Bytes per second: one channel of two bytes per sample, so 22050 Hz gives 44100.
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(sampleRate * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)(samples.Length * 2));
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], samples[i]);
        return bytes;
    }
}
