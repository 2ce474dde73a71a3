using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// A host with no window that touches no native library: each frame advances a driven clock by a fixed step
/// (1/30 s unless told otherwise) and runs as fast as the machine allows. Tests, benchmarks and balancing runs
/// use it; <see cref="Time"/> lets a test move the clock further between frames.
/// Without a persistent directory in the options it uses a fresh temporary one and deletes it when disposed,
/// so headless runs never share or leave behind stored data unless told where to keep it.
/// </summary>
public sealed class HeadlessHost : Host
{
    private readonly ManualTimeSource m_Time;
    private readonly string? m_TemporaryDirectory;
    private bool m_First = true;

    public HeadlessHost(HostOptions? options = null) : this(WithDirectory(options ?? new HostOptions()), new ManualTimeSource())
    {
    }

    private HeadlessHost((HostOptions Options, string? Temporary) setup, ManualTimeSource time) : base(setup.Options, time)
    {
        m_Time = time;
        m_TemporaryDirectory = setup.Temporary;
        Step = setup.Options.HeadlessStep;
    }

    private static (HostOptions, string?) WithDirectory(HostOptions options)
    {
        if (options.PersistentDirectory is not null) return (options, null);
        string temporary = Path.Combine(Path.GetTempPath(), "adventure-headless-" + Guid.NewGuid().ToString("N"));
        return (options with { PersistentDirectory = temporary }, temporary);
    }

    protected override void DisposeHost()
    {
        if (m_TemporaryDirectory is null) return;
        try
        {
            if (Directory.Exists(m_TemporaryDirectory)) Directory.Delete(m_TemporaryDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A file still open elsewhere; the system's temporary area is cleaned eventually.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The clock this host advances; advance it further to simulate slow frames or waiting.</summary>
    public ManualTimeSource Time => m_Time;

    /// <summary>Seconds added to the clock before each frame after the first.</summary>
    public double Step { get; set; }

    /// <summary>
    /// Called where a window host reads its devices, once a frame: tests and replays set the pointer and keys here,
    /// so the frame sees them exactly as it would see a person's input. A replaying host does not call it.
    /// </summary>
    public Action<Engine.Input.InputState>? InputScript { get; set; }

    protected override void PollInput(Engine.Input.InputState input) => InputScript?.Invoke(input);

    /// <summary>Whether the host counts as having the window's focus (tests of the focus pause turn it off).</summary>
    public bool Focused { get; set; } = true;

    protected override bool HasFocus => Focused;

    protected override void BeforeFrame()
    {
        if (m_First) m_First = false;
        else m_Time.Advance(Step);
    }
}
