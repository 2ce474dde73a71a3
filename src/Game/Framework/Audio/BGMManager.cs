using System.Numerics;
using Engine.Audio;
using Engine.Core;

namespace GameFramwork;

/// <summary>
/// The game's sound front, a scene singleton. One-shot effects are rented from the pools and go back by
/// themselves when their clip has played; looping effects are held by name until stopped; the two background
/// tracks (<see cref="bgms"/>: the camp track, then the battle track) are fixed objects of the scene, switched
/// with fades. Every call is gated by <see cref="GameSetting.IsFXSoundOpen"/> or <see cref="GameSetting.IsBGSoundOpen"/>.
/// Main thread only.
/// </summary>
public class BGMManager : MonoSingleton<BGMManager>
{
    /// <summary>Tags of the background tracks; a track's scene object is named after its tag.</summary>
    public enum BgmTag
    {
        None = 0,
        campsiteBGM = 1,
        battleBGM = 2,
        End = 3,
    }

    /// <summary>Seconds a looping effect stays rented: in practice until <see cref="StopSoundLoop"/>.</summary>
    private const float LoopReturnTime = 99999f;

    /// <summary>The background tracks, set in the scene: index 0 the camp track, index 1 the battle track.</summary>
    public AudioAdapter[] bgms = Array.Empty<AudioAdapter>();

    /// <summary>Tracks by <see cref="BgmTag"/> value, filled by <see cref="Init"/>.</summary>
    [NonSerialized]
    public Dictionary<int, AudioAdapter> bgmMap = new();

    /// <summary>The track in use, or none.</summary>
    public AudioAdapter? currentBgm;

    /// <summary>Looping effects by name, while they play.</summary>
    protected internal readonly Dictionary<string, AudioAdapter> m_LoopSoundMap = new(StringComparer.Ordinal);

    /// <summary>Registers the two tracks under their tags and deactivates them until they are switched to.</summary>
    public override void Init()
    {
        bgmMap.Clear();
        var tracks = bgms ?? Array.Empty<AudioAdapter>();
        for (int i = 0; i < 2; i++)
        {
            var track = i < tracks.Length ? tracks[i] : null;
            if (track == null)
            {
                LogMgr.LogWarning($"BGMManager: no background track {(BgmTag)(i + 1)} at index {i} of bgms");
                continue;
            }
            bgmMap[i + 1] = track;
            // Known as music from the start, so the music volume holds before the track first plays.
            var source = track.AudioSrc ?? track.GetComponentInChildren<SoundSource>(includeInactive: true);
            if (source != null) source.Kind = SoundKind.Music;
            track.SceneObject.SetActive(false);
        }
    }

    // ---- effects -------------------------------------------------------------------------------------------

    /// <summary>Plays the effect template <paramref name="soundName"/> once; the copy goes back to its pool when its clip has played.</summary>
    public void PlaySound(string soundName)
    {
        if (string.IsNullOrEmpty(soundName)) return;
        var adapter = ResLoader.RentSound(soundName, Vector3.Zero, null);
        if (adapter is null) return;
        adapter.PlayAudio(false, SoundType.FXSound);
        if (!adapter.IsActiveAndEnabled)
        {
            // Switched off (or nothing to play): the copy never starts its return timer, so it goes back now.
            adapter.ReturnThis();
            return;
        }
        if (adapter.AudioSrc != null && adapter.AudioSrc.Clip is { } clip) adapter.ReturnTime = clip.Length;
    }

    /// <summary>Plays the effect <paramref name="soundName"/> looped, one copy per name, until <see cref="StopSoundLoop"/>.</summary>
    public void PlaySoundLoop(string soundName)
    {
        if (string.IsNullOrEmpty(soundName)) return;
        if (!m_LoopSoundMap.TryGetValue(soundName, out var adapter) || !IsHeld(adapter, soundName))
        {
            m_LoopSoundMap.Remove(soundName);
            adapter = ResLoader.RentSound(soundName, Vector3.Zero, null);
            if (adapter is null) return;
            adapter.ReturnTime = LoopReturnTime;
            if (adapter.AudioSrc != null) adapter.AudioSrc.Loop = true;
            adapter.PlayAudio(false, SoundType.FXSound);
            if (!adapter.IsActiveAndEnabled)
            {
                // Switched off: nothing to hold, and a copy that never plays would never go back.
                adapter.ReturnThis();
                return;
            }
            adapter.m_LoopName = soundName;
            m_LoopSoundMap[soundName] = adapter;
            return;
        }
        adapter.PlayAudio(false, SoundType.FXSound);
    }

    /// <summary>Sends the looping effect <paramref name="soundName"/> back to its pool; nothing when it is not playing.</summary>
    public void StopSoundLoop(string soundName)
    {
        if (string.IsNullOrEmpty(soundName) || !m_LoopSoundMap.Remove(soundName, out var adapter)) return;
        if (IsHeld(adapter, soundName)) adapter.ReturnThis();
    }

    /// <summary>Still the loop's: alive and not gone back to its pool (from where someone else may have it now).</summary>
    private static bool IsHeld(AudioAdapter? adapter, string soundName) =>
        EngineObject.IsAlive(adapter) && !adapter.m_Return && adapter.m_LoopName == soundName;

    // ---- background tracks ---------------------------------------------------------------------------------

    /// <summary>
    /// Makes the track of <paramref name="bgmTag"/> current and plays it with a fade-in, pausing the other with a
    /// fade-out; <see cref="BgmTag.None"/> pauses the current track with a fade-out and keeps it current.
    /// </summary>
    public void SwitchBGM(BgmTag bgmTag)
    {
        if (bgmTag == BgmTag.None)
        {
            if (currentBgm != null) currentBgm.PauseAudio(true);
            return;
        }
        if (!bgmMap.TryGetValue((int)bgmTag, out var track) || track == null)
        {
            LogMgr.LogWarning("BGMManager: no background track for " + bgmTag);
            return;
        }
        if (currentBgm == null)
        {
            MakeCurrent(track);
        }
        else if (currentBgm.SceneObject.Name != bgmTag.ToString())
        {
            currentBgm.PauseAudio(true);
            MakeCurrent(track);
        }
        currentBgm!.PlayAudio(true, SoundType.BGSound);
    }

    private void MakeCurrent(AudioAdapter track)
    {
        currentBgm = track;
        if (!track.SceneObject.ActiveSelf) track.SceneObject.SetActive(true);
    }

    /// <summary>Plays the current track (with a fade-in) when background sound is on.</summary>
    public void Play()
    {
        if (currentBgm != null && GameSetting.IsBGSoundOpen) currentBgm.PlayAudio(true, SoundType.BGSound);
    }

    /// <summary>Pauses the current track with a fade-out and forgets it.</summary>
    public void StopBGM()
    {
        if (currentBgm != null) currentBgm.PauseAudio(true);
        currentBgm = null;
    }

    /// <summary>Silences the current track; it goes on playing.</summary>
    public void MuteBGM()
    {
        if (currentBgm != null && currentBgm.AudioSrc != null) currentBgm.AudioSrc.Mute = true;
    }

    /// <summary>Plays the current track again (which unmutes it).</summary>
    public void UnMuteBGM()
    {
        if (currentBgm != null) currentBgm.PlayAudio(true, SoundType.BGSound);
    }
}
