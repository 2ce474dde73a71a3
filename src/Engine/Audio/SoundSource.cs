using Engine.Core;
using Engine.Templates;

namespace Engine.Audio;

/// <summary>
/// Plays a <see cref="Clip"/> from its scene object through the world's <see cref="WorldAudio.Device"/>.
/// Its settings are template fields (kept in the backing fields of the properties, so templates set them by the
/// property names) and take effect at once on a playing clip.
/// <para>It plays only while active and enabled: disabling it, deactivating its object or destroying it stops the
/// clip. With <see cref="PlayOnStart"/> it starts by itself at its first frame (never inside the add or
/// instantiate that made it, so a component that creates it alongside can still switch that off when enabled).
/// A clip that does not loop stops at its end: <see cref="IsPlaying"/> turns false and <see cref="Time"/> is 0.</para>
/// </summary>
public sealed class SoundSource : Component
{
    private IAudioVoice? m_Voice;
    private IAudioDevice? m_VoiceDevice;

    /// <summary>What plays. Changing it stops what was playing.</summary>
    [field: TemplateField]
    public SoundClip? Clip
    {
        get;
        set
        {
            if (ReferenceEquals(field, value)) return;
            field = value;
            ReleaseVoice();
        }
    }

    /// <summary>0..1, the source's own (before the world's volume of its <see cref="Kind"/>); values outside are clamped.</summary>
    [field: TemplateField]
    public float Volume
    {
        get;
        set
        {
            if (float.IsNaN(value)) return;
            field = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    } = 1f;

    /// <summary>Which of the world's volumes (<see cref="WorldAudio.GetVolume"/>) scales this source's own.</summary>
    [field: TemplateField]
    public SoundKind Kind
    {
        get;
        set
        {
            field = value;
            ApplyVolume();
        }
    }

    /// <summary>What the output plays at: <see cref="Volume"/> times the volume of <see cref="Kind"/>, or 0 when muted.</summary>
    public float OutputVolume => Mute ? 0f : Volume * World.Audio.GetVolume(Kind);

    /// <summary>Silences the clip without stopping it: time goes on.</summary>
    [field: TemplateField]
    public bool Mute
    {
        get;
        set
        {
            field = value;
            ApplyVolume();
        }
    }

    [field: TemplateField]
    public bool Loop
    {
        get;
        set
        {
            field = value;
            if (m_Voice is not null) m_Voice.Loop = value;
        }
    }

    /// <summary>Speed and pitch factor, 0.01..3; 1 is the clip as recorded.</summary>
    [field: TemplateField]
    public float Pitch
    {
        get;
        set
        {
            if (float.IsNaN(value)) return;
            field = Math.Clamp(value, 0.01f, 3f);
            if (m_Voice is not null) m_Voice.Pitch = field;
        }
    } = 1f;

    /// <summary>Start playing at the first frame.</summary>
    [field: TemplateField]
    public bool PlayOnStart { get; set; }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => CurrentVoice is { IsPlaying: true };

    public bool IsPaused => CurrentVoice is { IsPaused: true };

    /// <summary>Position in the clip in seconds; 0 while stopped. Setting it moves a playing or paused clip.</summary>
    public float Time
    {
        get => CurrentVoice is { } voice && (voice.IsPlaying || voice.IsPaused) ? (float)voice.Position : 0f;
        set
        {
            if (CurrentVoice is { } voice && (voice.IsPlaying || voice.IsPaused)) voice.Position = value;
        }
    }

    /// <summary>Starts the clip from its beginning (again, if it was playing or paused).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            World.Log.Warning($"A sound source on {Name} cannot play while it is disabled or its object inactive", this);
            return;
        }
        var voice = AcquireVoice();
        if (voice is null) return;
        voice.Loop = Loop;
        voice.Pitch = Pitch;
        ApplyVolume();
        voice.Play();
    }

    /// <summary>Stops and goes back to the beginning.</summary>
    public void Stop() => CurrentVoice?.Stop();

    public void Pause() => CurrentVoice?.Pause();

    /// <summary>Goes on from where <see cref="Pause"/> held it.</summary>
    public void UnPause() => CurrentVoice?.Resume();

    protected override void OnFirstFrame()
    {
        if (PlayOnStart) Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => ReleaseVoice();

    /// <summary>The voice, unless it belongs to a device the world no longer uses.</summary>
    private IAudioVoice? CurrentVoice =>
        m_Voice is not null && ReferenceEquals(m_VoiceDevice, m_Object.World.Audio.Device) ? m_Voice : null;

    private IAudioVoice? AcquireVoice()
    {
        if (Clip is null) return null;
        var device = World.Audio.Device;
        if (m_Voice is not null && ReferenceEquals(m_VoiceDevice, device) && ReferenceEquals(m_Voice.Clip, Clip)) return m_Voice;
        ReleaseVoice();
        try
        {
            m_Voice = device.CreateVoice(Clip);
            m_VoiceDevice = device;
            World.Audio.AddVoiced(this);
        }
        catch (Exception e)
        {
            World.Log.Error($"The sound output \"{device.Name}\" could not play {Clip.Name}: {e.Message}", this);
            return null;
        }
        return m_Voice;
    }

    internal void ApplyVolume()
    {
        if (m_Voice is not null) m_Voice.Volume = OutputVolume;
    }

    private void ReleaseVoice()
    {
        var voice = m_Voice;
        if (voice is null) return;
        m_Voice = null;
        m_VoiceDevice = null;
        World.Audio.RemoveVoiced(this);
        voice.Dispose();
    }
}
