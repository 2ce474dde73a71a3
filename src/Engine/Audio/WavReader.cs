using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Reads RIFF/WAVE bytes into a <see cref="SoundClip"/>: the "fmt " chunk (PCM, IEEE float, or the extensible
/// form of either), then the "data" chunk; other chunks are skipped. Samples become 16-bit. Every problem is an
/// answer with a message, never an exception, because the bytes come from content that may be damaged.
/// A RIFF size that disagrees with the file is tolerated (writers that stream often leave it wrong); chunks that
/// run past the end of the bytes are not.
/// </summary>
internal static class WavReader
{
    private const int FormatPcm = 1;
    private const int FormatFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    public static bool TryRead(string name, ReadOnlySpan<byte> wav, out SoundClip? clip, out string error)
    {
        clip = null;
        string label = string.IsNullOrEmpty(name) ? "sound" : name;
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            return Fail(out error, $"{label}: not a WAV file (no RIFF/WAVE header)");

        int format = 0, channels = 0, sampleRate = 0, blockAlign = 0, bits = 0;
        bool haveFormat = false;
        int offset = 12;
        while (offset + 8 <= wav.Length)
        {
            var id = wav.Slice(offset, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(offset + 4, 4));
            int body = offset + 8;
            string chunk = ChunkName(id);
            if (size > (uint)(wav.Length - body))
                return Fail(out error, $"{label}: chunk \"{chunk}\" claims {size} bytes but only {wav.Length - body} remain (damaged or cut short)");
            var data = wav.Slice(body, (int)size);

            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) return Fail(out error, $"{label}: the format chunk is {size} bytes, at least 16 are needed");
                format = BinaryPrimitives.ReadUInt16LittleEndian(data);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data[2..]);
                uint rate = BinaryPrimitives.ReadUInt32LittleEndian(data[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data[14..]);
                if (format == FormatExtensible)
                {
                    // The real format code is the first two bytes of the sub-format GUID.
                    if (size < 40) return Fail(out error, $"{label}: the extensible format chunk is {size} bytes, 40 are needed");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data[24..]);
                }
                if (rate == 0 || rate > 1_000_000) return Fail(out error, $"{label}: sample rate {rate} is not usable");
                sampleRate = (int)rate;
                if (channels is not (1 or 2)) return Fail(out error, $"{label}: {channels} channels; only mono and stereo are read");
                if (!IsSupported(format, bits))
                    return Fail(out error, $"{label}: {Describe(format, bits)} samples are not read (PCM 8/16/24/32-bit and float 32/64-bit are)");
                if (blockAlign != channels * bits / 8)
                    return Fail(out error, $"{label}: block size {blockAlign} does not match {channels} channel(s) of {bits} bits");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) return Fail(out error, $"{label}: the data chunk comes before any format chunk");
                clip = new SoundClip(name ?? "", sampleRate, channels, Convert(data, format, bits, blockAlign, channels));
                error = "";
                return true;
            }
            // Chunks are padded to an even length.
            offset = body + (int)size + (int)(size & 1);
        }
        return Fail(out error, haveFormat ? $"{label}: no data chunk" : $"{label}: no format chunk");
    }

    private static bool IsSupported(int format, int bits) =>
        (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits is 32 or 64);

    private static string Describe(int format, int bits) => format switch
    {
        FormatPcm => $"{bits}-bit PCM",
        FormatFloat => $"{bits}-bit float",
        _ => $"format {format} ({bits}-bit)",
    };

    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[4];
        for (int i = 0; i < 4; i++) chars[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(chars);
    }

    private static short[] Convert(ReadOnlySpan<byte> data, int format, int bits, int blockAlign, int channels)
    {
        // A trailing partial frame (an odd writer) is dropped rather than refused.
        int frames = data.Length / blockAlign;
        var samples = new short[frames * channels];
        int bytes = bits / 8;
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytes, bytes);
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (short)((s[0] - 128) << 8),
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (FormatPcm, 24) => (short)(s[1] | (s[2] << 8)),
                (FormatPcm, 32) => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
                (FormatFloat, 32) => ToPcm16(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => ToPcm16(BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return samples;
    }

    /// <summary>−1..1 to 16-bit, clipped; NaN is silence.</summary>
    public static short ToPcm16(double value)
    {
        if (double.IsNaN(value)) return 0;
        return (short)Math.Round(Math.Clamp(value, -1.0, 1.0) * 32767.0);
    }

    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
