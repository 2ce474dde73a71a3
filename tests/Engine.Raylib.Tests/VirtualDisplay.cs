using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Raylib.Tests;

/// <summary>
/// A display for tests that open a window: the one in DISPLAY when set, or else an Xvfb server started here (and
/// stopped on dispose) when Xvfb is installed. <see cref="Unavailable"/> says why there is none.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private Process? m_Server;
    private bool m_SetDisplay;

    private VirtualDisplay()
    {
    }

    /// <summary>Null when a display is there; otherwise the reason a window test has to be skipped.</summary>
    public string? Unavailable { get; private set; }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    private const int SigTerm = 15;

    public static VirtualDisplay Acquire()
    {
        var display = new VirtualDisplay();
        if (!OperatingSystem.IsLinux() || WindowHost.WhyNoDisplay() is null) return display;
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            display.Unavailable = "no display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)";
            return display;
        }
        int number = Enumerable.Range(90, 60).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        var server = Process.Start(new ProcessStartInfo(xvfb, $":{number} -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        });
        if (server is null)
        {
            display.Unavailable = "no display: Xvfb could not be started";
            return display;
        }
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        display.m_Server = server;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists($"/tmp/.X11-unix/X{number}") && !server.HasExited && DateTime.UtcNow < deadline)
            Thread.Sleep(50);
        if (server.HasExited || !File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            display.Unavailable = "no display: Xvfb did not come up";
            return display;
        }
        // The native windowing code reads the process environment, which Environment.SetEnvironmentVariable does not change.
        SetEnv("DISPLAY", $":{number}", 1);
        Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
        display.m_SetDisplay = true;
        return display;
    }

    private static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin";
        foreach (var dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        if (m_Server is null) return;
        try
        {
            // A terminated server removes its socket and lock files; a killed one leaves them behind.
            if (!m_Server.HasExited) SendSignal(m_Server.Id, SigTerm);
            if (!m_Server.WaitForExit(5000)) m_Server.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        m_Server.Dispose();
        m_Server = null;
        // The server is gone: a later window test must not find its address and start no server of its own.
        if (!m_SetDisplay) return;
        UnsetEnv("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
    }
}
