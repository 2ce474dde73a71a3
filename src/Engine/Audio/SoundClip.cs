using Engine.Content;
using Engine.Core;
using Engine.Templates;

namespace Engine.Audio;

/// <summary>
/// A sound as 16-bit PCM in memory: interleaved samples (left then right for stereo), its rate and channel count.
/// Copies of objects share a clip rather than copying it; voices read its samples and never change them.
/// Made from samples here, or read from WAV bytes (8-, 16-, 24- and 32-bit PCM, 32- and 64-bit float, mono or
/// stereo), which is how content ships sounds.
/// </summary>
public sealed class SoundClip : ISharedAsset
{
    /// <exception cref="ArgumentException">A rate that is not positive, a channel count other than 1 or 2, or
    /// samples that do not fill whole frames.</exception>
    public SoundClip(string name, int sampleRate, int channels, short[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "a sound needs a sample rate above 0");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "a sound has one or two channels");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels", nameof(samples));
        Name = name ?? "";
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public string Name { get; set; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Interleaved samples, <see cref="FrameCount"/> × <see cref="Channels"/> of them.</summary>
    public short[] Samples { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Seconds the clip lasts at normal pitch.</summary>
    public float Length => (float)LengthAsDouble;

    public double LengthAsDouble => (double)FrameCount / SampleRate;

    /// <summary>A clip from float samples in −1..1 (values outside are clipped).</summary>
    public static SoundClip FromFloat(string name, int sampleRate, int channels, ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = WavReader.ToPcm16(samples[i]);
        return new SoundClip(name, sampleRate, channels, pcm);
    }

    /// <summary>Reads WAV bytes; false with the reason in <paramref name="error"/> when they are not a WAV this reads.</summary>
    public static bool TryParse(string name, ReadOnlySpan<byte> wav, out SoundClip? clip, out string error) =>
        WavReader.TryRead(name, wav, out clip, out error);

    /// <summary>Reads WAV bytes.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a WAV this reads; the message says why.</exception>
    public static SoundClip Parse(string name, ReadOnlySpan<byte> wav) =>
        WavReader.TryRead(name, wav, out var clip, out var error) ? clip! : throw new InvalidDataException(error);

    /// <summary>The content system's decoder for the "sound" kind: WAV bytes to a clip named after the entry.</summary>
    public static object DecodeAsset(CatalogEntry entry, byte[] bytes, TemplateReadOptions options) =>
        WavReader.TryRead(entry.Name, bytes, out var clip, out var error)
            ? clip!
            : throw new InvalidDataException($"{AssetKinds.SourceOf(entry)}: {error}");

    public override string ToString() =>
        $"{Name} ({Length:0.###} s, {SampleRate} Hz, {(Channels == 1 ? "mono" : "stereo")})";
}
