/*
 * Feeds WAV files assembled in memory by the WavBytes helpers to SoundClip's parser. The good
 * table checks that 8-, 16- and 24-bit and float samples come out as 16-bit ones with the right
 * rate and channel count; the damaged table checks that TryParse and Parse refuse with the same
 * message. A last test goes through DecodeAsset, where the clip's name and the error's prefix come
 * from the catalogue entry.
 */
using Engine.Audio;
using Engine.Content;
using Engine.Templates;
using static Engine.Tests.Audio.WavBytes;

namespace Engine.Tests.Audio;

public class SoundClipTests
{
    /// <summary>
    /// Columns are name, file, rate, channels and expected 16-bit samples. An 8-bit value is
    /// centred on 128 and multiplied by 256, so 255 gives 127 * 256 = 32512. A 24-bit value is
    /// little-endian and keeps its upper two bytes, so FF FF 7F gives 0x7FFF. Floats are scaled by
    /// 32767 and rounded: 0.25 gives 8191.75, then 8192; 2 is clipped to 32767, and -1 gives
    /// -32767, not -32768.
    /// </summary>
    public static TheoryData<string, byte[], int, int, short[]> GoodFiles => new()
    {
        { "8-bit mono", Riff(Format(1, 1, 8000, 8), Chunk("data", [0, 128, 255])), 8000, 1, [-32768, 0, 32512] },
        { "16-bit stereo", Riff(Format(1, 2, 44100, 16), Chunk("data", Pcm16(1000, -1000, 32767, -32768))), 44100, 2,
            [1000, -1000, 32767, -32768] },
        { "24-bit mono", Riff(Format(1, 1, 48000, 24), Chunk("data", [0x00, 0x00, 0x80, 0xFF, 0xFF, 0x7F])), 48000, 1,
            [-32768, 32767] },
        { "32-bit float stereo, clipped", Riff(Format(3, 2, 22050, 32), Chunk("data", Float32(0.5f, -0.5f, 2f, -1f))), 22050, 2,
            [16384, -16384, 32767, -32767] },
        { "extensible float mono", Riff(ExtensibleFormat(3, 1, 16000, 32), Chunk("data", Float32(0.25f))), 16000, 1, [8192] },
        // An odd-sized chunk before the data is skipped with its pad byte; a trailing half frame is dropped.
        { "other chunks and a partial frame", Riff(Format(1, 1, 8000, 16), Chunk("LIST", [1, 2, 3]), Chunk("data", [1, 0, 9])),
            8000, 1, [1] },
    };

    [Theory]
    [MemberData(nameof(GoodFiles))]
    public void ReadsPcmAndFloatWavs(string name, byte[] wav, int rate, int channels, short[] samples)
    {
        Assert.True(SoundClip.TryParse(name, wav, out var clip, out var error), error);
        Assert.Equal((name, rate, channels), (clip!.Name, clip.SampleRate, clip.Channels));
        Assert.Equal(samples, clip.Samples);
        // Samples are interleaved, so the count is divided by the channels before the rate: four
        // stereo samples at 44100 Hz last 2 / 44100 s.
        Assert.Equal((double)samples.Length / channels / rate, clip.LengthAsDouble, 9);
    }

    /// <summary>
    /// The third column is a piece of the expected message, not the whole. In the cut short case
    /// the header claims 100 bytes while two 16-bit samples supply 4; in the wrong block size case
    /// two 16-bit channels need 4 bytes a frame but 3 are declared.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        { "empty", [], "not a WAV file" },
        { "not WAVE", [.. "RIFF"u8, 4, 0, 0, 0, .. "AVI "u8], "not a WAV file" },
        { "data first", Riff(Chunk("data", Pcm16(1)), Format(1, 1, 8000, 16)), "before any format chunk" },
        { "no data", Riff(Format(1, 1, 8000, 16)), "no data chunk" },
        { "no chunks", Riff(), "no format chunk" },
        { "cut short", Riff(Format(1, 1, 8000, 16), Chunk("data", Pcm16(1, 2), claimedSize: 100)), "claims 100 bytes but only 4 remain" },
        { "short format", Riff(Chunk("fmt ", new byte[8]), Chunk("data", Pcm16(1))), "at least 16" },
        { "three channels", Riff(Format(1, 3, 8000, 16), Chunk("data", Pcm16(1, 2, 3))), "3 channels" },
        { "12-bit", Riff(Format(1, 1, 8000, 12, blockAlign: 2), Chunk("data", Pcm16(1))), "12-bit PCM samples are not read" },
        { "compressed", Riff(Format(2, 1, 8000, 4, blockAlign: 1), Chunk("data", [1])), "format 2" },
        { "wrong block size", Riff(Format(1, 2, 8000, 16, blockAlign: 3), Chunk("data", Pcm16(1, 2))), "block size 3" },
        { "zero rate", Riff(Format(1, 1, 0, 16), Chunk("data", Pcm16(1))), "sample rate 0" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedWavsFailWithTheReason(string name, byte[] wav, string reason)
    {
        Assert.False(SoundClip.TryParse(name, wav, out var clip, out var error));
        Assert.Null(clip);
        Assert.Contains(reason, error);
        Assert.StartsWith(name + ":", error);
        var thrown = Assert.Throws<InvalidDataException>(() => SoundClip.Parse(name, wav));
        Assert.Equal(error, thrown.Message);
    }

    [Fact]
    public void AsContentAClipIsNamedAfterItsEntryAndADamagedOneNamesTheBundle()
    {
        var good = new CatalogEntry("fish_01", "sounds.bundle", "Fish/fish_01.wav", AssetKinds.Sound);
        var clip = (SoundClip)SoundClip.DecodeAsset(good, Riff(Format(1, 1, 8000, 16), Chunk("data", Pcm16(5))), new TemplateReadOptions());
        Assert.Equal(("fish_01", 1), (clip.Name, clip.FrameCount));

        // Only the entry path changes and the address stays fish_01, yet the message says broken:
        // the clip's name is the entry's file name without folder and extension.
        var bad = good with { Entry = "Fish/broken.wav" };
        var e = Assert.Throws<InvalidDataException>(() => SoundClip.DecodeAsset(bad, [1, 2, 3], new TemplateReadOptions()));
        Assert.Equal("sounds.bundle/Fish/broken.wav: broken: not a WAV file (no RIFF/WAVE header)", e.Message);
    }
}
