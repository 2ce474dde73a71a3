using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Core;
using Raylib_cs;

namespace Engine.Raylib.Audio;

/// <summary>
/// Sound through the machine's audio output. One native stream (stereo float at <see cref="OutputRate"/>) stays
/// open, and the native audio thread asks it for frames through a callback that runs the
/// <see cref="SoftwareMixer"/>; every voice is mixed here, so looping, pausing, positions and pitch behave exactly
/// as the voices say, with no per-frame pumping and no gaps when a frame is slow. One device per process (the
/// native audio layer is process-wide). Open it with <see cref="OpenOrSilent"/>: without sound hardware (a server,
/// CI under a virtual display) the game runs on a <see cref="SilentAudioDevice"/> instead.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per second the mix is made at; the native layer converts to the hardware's rate.</summary>
    public const int OutputRate = 48000;

    // The callback gets no user data, so it finds the open device's mixer here. Written on the world's thread,
    // read on the audio thread.
    private static volatile SoftwareMixer? s_Mixer;
    private static bool s_Open;

    private readonly SoftwareMixer m_Mixer;
    private AudioStream m_Stream;
    private bool m_Disposed;

    private RaylibAudioDevice(SoftwareMixer mixer, AudioStream stream)
    {
        m_Mixer = mixer;
        m_Stream = stream;
    }

    public string Name => "audio output";

    /// <summary>Voices alive on this device.</summary>
    public int VoiceCount => m_Mixer.VoiceCount;

    /// <summary>
    /// Opens the audio output, or, when it cannot be opened (no sound hardware, the native library missing, a
    /// device already open in this process), logs one warning saying why and answers a silent device that keeps
    /// time from <paramref name="world"/>'s clock.
    /// </summary>
    public static IAudioDevice OpenOrSilent(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        string? reason = TryOpen(out var device);
        if (device is not null) return device;
        world.Log.Warning($"No sound output ({reason}); the game runs silent.");
        return new SilentAudioDevice(world.Clock);
    }

    private static string? TryOpen(out RaylibAudioDevice? device)
    {
        device = null;
        if (s_Open) return "an audio output is already open in this process";
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady()) return "the audio device could not be opened";
            var stream = Raylib_cs.Raylib.LoadAudioStream(OutputRate, 32, 2);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                Raylib_cs.Raylib.CloseAudioDevice();
                return "the audio stream could not be made";
            }
            var mixer = new SoftwareMixer(OutputRate);
            s_Mixer = mixer;
            Raylib_cs.Raylib.SetAudioStreamCallback(stream, &FillBuffer);
            Raylib_cs.Raylib.PlayAudioStream(stream);
            s_Open = true;
            device = new RaylibAudioDevice(mixer, stream);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            s_Mixer = null;
            return $"the native audio library could not be loaded: {e.Message}";
        }
    }

    public IAudioVoice CreateVoice(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        return m_Mixer.Add(clip);
    }

    /// <summary>Ends every voice, closes the stream and the audio output.</summary>
    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        s_Mixer = null;
        m_Mixer.Close();
        Raylib_cs.Raylib.StopAudioStream(m_Stream);
        Raylib_cs.Raylib.UnloadAudioStream(m_Stream);
        m_Stream = default;
        Raylib_cs.Raylib.CloseAudioDevice();
        s_Open = false;
    }

    /// <summary>Runs on the native audio thread: stereo float frames for the stream. Must never throw.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillBuffer(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            var mixer = s_Mixer;
            if (mixer is null) output.Clear();
            else mixer.Mix(output);
        }
        catch
        {
            output.Clear();
        }
    }
}
