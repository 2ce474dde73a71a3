using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A world's sound output. Silent (keeping time, see <see cref="SilentAudioDevice"/>) until the host composing the
/// world sets its own device; the host closes it with <see cref="CloseDevice"/> when it is released.
/// <para>Each <see cref="SoundKind"/> has a volume that scales every source of that kind: those playing when it
/// changes and those made later alike (the player's music and effects settings).</para>
/// </summary>
public sealed class WorldAudio
{
    private static readonly int s_KindCount = Enum.GetValues<SoundKind>().Length;

    private IAudioDevice m_Device;
    private readonly float[] m_KindVolumes = Enumerable.Repeat(1f, s_KindCount).ToArray();

    // The sources holding a voice, so a change of a kind's volume reaches them at once.
    private readonly HashSet<SoundSource> m_Voiced = new();

    internal WorldAudio(World world)
    {
        World = world;
        m_Device = new SilentAudioDevice(world.Clock);
    }

    public World World { get; }

    /// <summary>
    /// The output sound sources make their voices on. Set it when the host is composed; a source that still holds
    /// a voice of an earlier device makes a new one the next time it plays. Null means silent.
    /// </summary>
    public IAudioDevice Device
    {
        get => m_Device;
        set => m_Device = value ?? new SilentAudioDevice(World.Clock);
    }

    /// <summary>Disposes the current device (ending its voices) and goes back to a silent one.</summary>
    public void CloseDevice()
    {
        var device = m_Device;
        m_Device = new SilentAudioDevice(World.Clock);
        try
        {
            device.Dispose();
        }
        catch (Exception e)
        {
            World.Log.Exception(e);
        }
    }

    /// <summary>The volume, 0..1, that every source of <paramref name="kind"/> is scaled by; 1 at the start.</summary>
    public float GetVolume(SoundKind kind) => (uint)kind < (uint)s_KindCount ? m_KindVolumes[(int)kind] : 1f;

    /// <summary>Sets the volume of <paramref name="kind"/> (clamped to 0..1; not a number leaves it) and applies it to every source of that kind.</summary>
    public void SetVolume(SoundKind kind, float volume)
    {
        if ((uint)kind >= (uint)s_KindCount || float.IsNaN(volume)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (m_KindVolumes[(int)kind] == volume) return;
        m_KindVolumes[(int)kind] = volume;
        foreach (var source in m_Voiced)
        {
            if (source.Kind == kind) source.ApplyVolume();
        }
    }

    internal void AddVoiced(SoundSource source) => m_Voiced.Add(source);

    internal void RemoveVoiced(SoundSource source) => m_Voiced.Remove(source);
}
