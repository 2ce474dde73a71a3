/*
 * Covers recording and replay at two depths: the first tests call LauncherOptions.Parse in
 * process, while the last starts the built launcher as a child process, because its exit code and
 * error output can only be seen from outside. The temporary directory holds the damaged recording
 * and is deleted when the test ends.
 */
using System.Diagnostics;
using Desktop;

namespace Engine.Raylib.Tests;

/// <summary>The launcher's recording options, and a damaged recording refused by the launcher itself.</summary>
public sealed class LauncherReplayTests : IDisposable
{
    private readonly string m_Directory = Directory.CreateTempSubdirectory("launcher-replay-").FullName;

    public void Dispose() => Directory.Delete(m_Directory, recursive: true);

    /// <summary>
    /// The last case spells one file in two ways, "s.txt" and "./s.txt", so comparing the raw
    /// strings would not catch the clash.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--record" }, "--record needs a file path")]
    [InlineData(new[] { "--replay" }, "--replay needs a file path")]
    [InlineData(new[] { "--record", "s.txt", "--replay", "./s.txt" }, "cannot name the same file")]
    public void RecordingOptionsAreRefusedWhenTheyCannotWork(string[] args, string message)
    {
        Assert.Null(LauncherOptions.Parse(args, out string? error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void ARecordingAndAReplayAreNamedOnTheCommandLine()
    {
        var options = LauncherOptions.Parse(["--headless", "--replay", "in.txt", "--record", "out.txt"], out _)!;
        Assert.Equal("in.txt", options.ReplayPath);
        Assert.Equal("out.txt", options.RecordPath);
    }

    [Fact]
    public void ADamagedRecordingEndsTheLauncherWithItsMessageAndExitCodeOne()
    {
        string path = Path.Combine(m_Directory, "damaged.txt");
        File.WriteAllText(path, "adventure-input 1\nseed 5\nf 1 0 1280 720 0 0 - 0 1 -\nf 2 0.03 1280 720 0 0 - 0 1 Sp");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Desktop.dll"), "--headless", "--replay", path, "--persistent", m_Directory },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(start)!;
        string errors = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the launcher did not end");

        Assert.Equal(1, process.ExitCode);
        // Trim drops the line ending after the message; otherwise the whole error output must be
        // this one sentence.
        Assert.Equal($"Cannot replay: the input recording \"{path}\" is damaged at line 4: \"Sp\" is not a key.", errors.Trim());
    }
}
