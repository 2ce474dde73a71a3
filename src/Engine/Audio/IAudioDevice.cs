namespace Engine.Audio;

/// <summary>
/// A host's sound output. The host that composes the world sets it on <see cref="WorldAudio.Device"/> and disposes
/// it when the host is released; disposing ends every voice it made. Used on the world's thread only.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>What the log calls this output.</summary>
    string Name { get; }

    /// <summary>A stopped voice that plays <paramref name="clip"/>; owned by the caller, who disposes it.</summary>
    IAudioVoice CreateVoice(SoundClip clip);
}
