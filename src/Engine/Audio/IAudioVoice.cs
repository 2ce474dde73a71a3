namespace Engine.Audio;

/// <summary>
/// One clip playing (or ready to play) on an <see cref="IAudioDevice"/>. Times are seconds of the clip at normal
/// pitch. A voice that has played a clip that does not loop to its end stops by itself: <see cref="IsPlaying"/>
/// turns false and the position goes back to 0. Calls on a disposed voice (or one whose device has closed) do
/// nothing.
/// </summary>
public interface IAudioVoice : IDisposable
{
    SoundClip Clip { get; }

    /// <summary>Starts from the beginning, whatever the voice was doing.</summary>
    void Play();

    /// <summary>Stops and goes back to the beginning.</summary>
    void Stop();

    /// <summary>Holds the position while playing; nothing otherwise.</summary>
    void Pause();

    /// <summary>Goes on from where <see cref="Pause"/> held it; nothing when not paused.</summary>
    void Resume();

    /// <summary>Started, not paused, not yet at its end.</summary>
    bool IsPlaying { get; }

    bool IsPaused { get; }

    /// <summary>0..1.</summary>
    float Volume { get; set; }

    /// <summary>Speed factor (and so pitch); the position moves this many seconds per real second.</summary>
    float Pitch { get; set; }

    /// <summary>Whether reaching the end starts the clip again instead of stopping.</summary>
    bool Loop { get; set; }

    /// <summary>Position in the clip, 0..length; setting it moves a playing or paused voice there.</summary>
    double Position { get; set; }
}
