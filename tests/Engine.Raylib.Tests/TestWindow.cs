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

    /// <param name="options">The host's options (the persistent directory is the test's in any case).</param>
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
            return new TestWindow(display, new WindowHost((options ?? new HostOptions()) with { PersistentDirectory = directory }));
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
