namespace Engine.Audio;

/// <summary>What a sound is for; each kind has one volume for the whole world (<see cref="WorldAudio.GetVolume"/>).</summary>
public enum SoundKind
{
    /// <summary>Effects: hits, clicks, pick-ups, the sounds of the activities.</summary>
    Effect = 0,

    /// <summary>Background music.</summary>
    Music = 1,
}
