using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A world's sound output. Silent (keeping time, see <see cref="SilentAudioDevice"/>) until the host composing the
/// world sets its own device; the host closes it with <see cref="CloseDevice"/> when it is released.
/// </summary>
public sealed class WorldAudio
{
    private IAudioDevice m_Device;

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
}
