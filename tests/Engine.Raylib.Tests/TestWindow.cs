using Engine.Hosting;

namespace Engine.Raylib.Tests;

/// <summary>
/// A window for one test: the display (the one in DISPLAY or an Xvfb started for it) and a window host keeping its
/// persistent data in the test's folder. Skips the test, saying why, where no display or no window can be had.
/// </summary>
internal sealed class TestWindow : IDisposable
{
    private readonly VirtualDisplay m_Display;

    private TestWindow(VirtualDisplay display, WindowHost host)
    {
        m_Display = display;
        Host = host;
    }

    public WindowHost Host { get; }

    /// <param name="options">The host's options (the persistent directory is the test's in any case); without them the
    /// window's clock steps 1/30 s a frame and the run is deterministic, so the machine's load does not change what
    /// the test sees. Options given keep their own clock (a test of the real clock passes <c>new HostOptions()</c>).</param>
    public static TestWindow Open(string directory, HostOptions? options = null)
    {
        var display = VirtualDisplay.Acquire();
        if (display.Unavailable is not null)
        {
            display.Dispose();
            Skip.If(true, display.Unavailable);
        }
        try
        {
            return new TestWindow(display, new WindowHost((options ?? new HostOptions()) with
            {
                PersistentDirectory = directory,
                // The game's frames, not the machine's speed, decide what a test sees.
                FixedStep = options is null ? 1.0 / 30.0 : options.FixedStep,
                Deterministic = options?.Deterministic ?? true,
                // Nothing here listens; the sound output's own test opens it on its own.
                SoundOutput = false,
            }));
        }
        catch (WindowUnavailableException e)
        {
            display.Dispose();
            Skip.If(true, "no window: " + e.Message);
            throw; // not reached: the skip above throws
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        m_Display.Dispose();
    }
}
