/*
 * Playback calls only change state, cursor and settings under the lock taken from the mixer;
 * MixInto later turns them into sound by adding to a shared stereo buffer. Play starts from the
 * first frame, Pause keeps the cursor for Resume, and a clip without loop stops itself at its end.
 * Dispose detaches the voice for good, after which Play and Resume do nothing.
 */
using Engine.Audio;

namespace Engine.Raylib.Audio;

/// <summary>
/// A voice of <see cref="SoftwareMixer"/>: a cursor into its clip (in clip frames) that the audio thread moves
/// while mixing, resampled linearly to the output rate and scaled by pitch. The state is read and written under
/// the mixer's lock. Volume changes are ramped over one buffer so fades step without clicks.
/// </summary>
internal sealed class MixerVoice : IAudioVoice
{
    private enum State
    {
        Stopped,
        Playing,
        Paused,
    }

    private SoftwareMixer? m_Mixer;
    private readonly object m_Lock;
    private readonly short[] m_Samples;
    private readonly int m_Channels;
    private readonly int m_Frames;
    private State m_State;
    private double m_Cursor;
    private float m_Volume = 1f;
    /// <summary>
    /// Volume reached at the end of the last mixed buffer, where the next buffer's ramp starts.
    /// </summary>
    private float m_MixedVolume = 1f;
    private float m_Pitch = 1f;
    private bool m_Loop;

    public MixerVoice(SoftwareMixer mixer, SoundClip clip)
    {
        m_Mixer = mixer;
        // Kept in its own field so the properties can still lock after Detach clears m_Mixer.
        m_Lock = mixer.Lock;
        Clip = clip;
        m_Samples = clip.Samples;
        m_Channels = clip.Channels;
        m_Frames = clip.FrameCount;
    }

    public SoundClip Clip { get; }

    public float Volume
    {
        get { lock (m_Lock) return m_Volume; }
        set
        {
            if (float.IsNaN(value)) return;
            lock (m_Lock) m_Volume = Math.Clamp(value, 0f, 1f);
        }
    }

    public float Pitch
    {
        get { lock (m_Lock) return m_Pitch; }
        set
        {
            // A zero or negative pitch would stall the cursor or run it backwards below index 0,
            // so the old pitch stays.
            if (!float.IsFinite(value) || value <= 0) return;
            lock (m_Lock) m_Pitch = value;
        }
    }

    public bool Loop
    {
        get { lock (m_Lock) return m_Loop; }
        set { lock (m_Lock) m_Loop = value; }
    }

    public bool IsPlaying
    {
        get { lock (m_Lock) return m_State == State.Playing; }
    }

    public bool IsPaused
    {
        get { lock (m_Lock) return m_State == State.Paused; }
    }

    public double Position
    {
        get { lock (m_Lock) return m_Cursor / Clip.SampleRate; }
        set
        {
            if (!double.IsFinite(value)) return;
            lock (m_Lock)
            {
                if (m_State == State.Stopped) return;
                m_Cursor = Math.Clamp(value * Clip.SampleRate, 0, m_Frames);
            }
        }
    }

    public void Play()
    {
        lock (m_Lock)
        {
            if (m_Mixer is null) return;
            m_Cursor = 0;
            // An empty clip never enters Playing, as MixInto would read a sample that does not
            // exist.
            m_State = m_Frames > 0 ? State.Playing : State.Stopped;
            // A new start does not ramp in from the previous volume.
            m_MixedVolume = m_Volume;
        }
    }

    public void Stop()
    {
        lock (m_Lock)
        {
            m_State = State.Stopped;
            m_Cursor = 0;
        }
    }

    public void Pause()
    {
        lock (m_Lock)
            if (m_State == State.Playing) m_State = State.Paused;
    }

    public void Resume()
    {
        lock (m_Lock)
            if (m_State == State.Paused && m_Mixer is not null) m_State = State.Playing;
    }

    public void Dispose()
    {
        // Copied first because Detach clears the field; a second Dispose finds null and removes
        // nothing.
        var mixer = m_Mixer;
        Detach();
        mixer?.Remove(this);
    }

    internal void Detach()
    {
        lock (m_Lock)
        {
            m_Mixer = null;
            m_State = State.Stopped;
            m_Cursor = 0;
        }
    }

    /// <summary>Adds this voice's next frames to <paramref name="stereo"/>. Called with the mixer's lock held.</summary>
    internal void MixInto(Span<float> stereo, int outputRate)
    {
        if (m_State != State.Playing) return;
        int frames = stereo.Length / 2;
        // Clip frames per output frame: a 22050 Hz clip at pitch 1 into 44100 Hz gives 0.5, so
        // every second output frame falls halfway between two samples.
        double step = (double)Clip.SampleRate * m_Pitch / outputRate;
        float startVolume = m_MixedVolume, endVolume = m_Volume;
        const float Scale = 1f / 32768f;
        for (int f = 0; f < frames; f++)
        {
            int index = (int)m_Cursor;
            float t = (float)(m_Cursor - index);
            // The last frame blends into the first when looping, otherwise into itself, which
            // keeps the read inside the clip.
            int next = index + 1 < m_Frames ? index + 1 : m_Loop ? 0 : index;
            // From volume 1 to 0 over 4 frames the factors are 1, 0.75, 0.5 and 0.25; the next
            // buffer begins at 0.
            float volume = (startVolume + (endVolume - startVolume) * f / frames) * Scale;
            if (m_Channels == 1)
            {
                float s = Lerp(m_Samples[index], m_Samples[next], t) * volume;
                stereo[2 * f] += s;
                stereo[2 * f + 1] += s;
            }
            else
            {
                stereo[2 * f] += Lerp(m_Samples[2 * index], m_Samples[2 * next], t) * volume;
                stereo[2 * f + 1] += Lerp(m_Samples[2 * index + 1], m_Samples[2 * next + 1], t) * volume;
            }
            m_Cursor += step;
            if (m_Cursor < m_Frames) continue;
            if (m_Loop)
            {
                // The remainder keeps the fraction past the end (100.25 of 100 frames becomes
                // 0.25) and copes with a step longer than the clip.
                m_Cursor %= m_Frames;
                continue;
            }
            m_State = State.Stopped;
            m_Cursor = 0;
            // The rest of the buffer keeps what other voices added.
            break;
        }
        m_MixedVolume = endVolume;
    }

    private static float Lerp(short a, short b, float t) => a + (b - a) * t;
}
