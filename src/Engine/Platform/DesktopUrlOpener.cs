using System.Diagnostics;
using Engine.Diagnostics;

namespace Engine.Platform;

/// <summary>
/// Opens an address with the desktop's own opener: "xdg-open" on Linux and the BSDs, "open" on macOS, the shell's
/// file association on Windows. The address is passed as one argument of a process started without a shell, so no
/// character in it can become part of a command.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly EngineLog m_Log;

    public DesktopUrlOpener(EngineLog log) => m_Log = log;

    public bool Open(string address)
    {
        try
        {
            using var process = Process.Start(CreateStartInfo(address));
            return process is not null || OperatingSystem.IsWindows();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            m_Log.Error($"OpenUrl: could not start the desktop's opener for '{address}': {e.Message}");
            return false;
        }
    }

    /// <summary>The process that opens <paramref name="address"/>; never a command interpreter.</summary>
    internal static ProcessStartInfo CreateStartInfo(string address)
    {
        if (OperatingSystem.IsWindows())
        {
            // ShellExecute resolves the http/https association; it does not run cmd.exe, and the address was
            // checked to be an http(s) address before it got here.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(address);
        return info;
    }
}
