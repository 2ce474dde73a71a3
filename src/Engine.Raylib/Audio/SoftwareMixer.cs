namespace Engine.Raylib.Audio;

/// <summary>
/// Mixes every playing voice into interleaved stereo float frames at one output rate. The native audio thread
/// calls <see cref="Mix"/>; the world's thread changes voices. Both take <see cref="Lock"/>, which is held only
/// for the few microseconds a buffer takes, so neither side waits long. Plain C#, so it is tested without sound
/// hardware.
/// </summary>
internal sealed class SoftwareMixer
{
    private readonly List<MixerVoice> m_Voices = new();

    public SoftwareMixer(int outputRate)
    {
        if (outputRate <= 0) throw new ArgumentOutOfRangeException(nameof(outputRate));
        OutputRate = outputRate;
    }

    public int OutputRate { get; }

    public object Lock { get; } = new();

    public int VoiceCount
    {
        get
        {
            lock (Lock) return m_Voices.Count;
        }
    }

    public MixerVoice Add(Engine.Audio.SoundClip clip)
    {
        var voice = new MixerVoice(this, clip);
        lock (Lock) m_Voices.Add(voice);
        return voice;
    }

    internal void Remove(MixerVoice voice)
    {
        lock (Lock) m_Voices.Remove(voice);
    }

    /// <summary>Ends every voice; later calls on them do nothing.</summary>
    public void Close()
    {
        lock (Lock)
        {
            foreach (var voice in m_Voices) voice.Detach();
            m_Voices.Clear();
        }
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, ...) with the sum of the playing voices, clipped to ±1.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        lock (Lock)
        {
            foreach (var voice in m_Voices) voice.MixInto(stereo, OutputRate);
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }
}
