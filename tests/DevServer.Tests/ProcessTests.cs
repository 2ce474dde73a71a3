/*
 * Starts the built server as a child process and checks what only a whole process can show: the
 * line it prints, that it answers at the printed address, and the exit code and error text when
 * its configuration cannot be read.
 */
using System.Diagnostics;
using GameFramwork;

namespace DevServer.Tests;

/// <summary>The server as it is started by hand and by the load script: a process that prints its address.</summary>
public sealed class ProcessTests
{
    private static readonly string s_ServerDll = Path.Combine(AppContext.BaseDirectory, "DevServer.dll");

    [Fact]
    public async Task PortZeroPrintsTheAddressAndTheServerAnswersThere()
    {
        using Process process = Start("--port", "0");
        try
        {
            Task<string?> line = process.StandardOutput.ReadLineAsync();
            // WhenAny returns whichever task ends first, so a silent server fails the test after
            // 20 s instead of hanging it.
            Assert.True(await Task.WhenAny(line, Task.Delay(TimeSpan.FromSeconds(20))) == line, "no start-up line");
            string started = (await line)!;
            Assert.StartsWith("DevServer listening on http://127.0.0.1:", started);
            // The address is the fourth word of the line, so rewording the line breaks whoever
            // reads it this way.
            string address = started.Split(' ')[3];

            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            string body = await client.GetStringAsync(address + "/GetVersion?Platform=android_test&ClientVersion=1.0.0");
            // Without rules nobody is told to update.
            Assert.Contains("\"Result\":false", ToolKit.XORDecrypt(body));
        }
        finally
        {
            // The server runs until it is stopped, so it is killed even when an assertion failed.
            process.Kill();
            await process.WaitForExitAsync();
        }
    }

    [Fact]
    public async Task BadConfigurationEndsTheProcessWithTheReason()
    {
        using Process process = Start("--port", "0", "--config", Path.Combine(AppContext.BaseDirectory, "no-such-rules.json"));
        // Read to the end before waiting for the exit: a process blocked on a full error pipe
        // would never end.
        string errors = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(2, process.ExitCode);
        Assert.Contains("no-such-rules.json", errors);
    }

    private static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
        info.ArgumentList.Add(s_ServerDll);
        foreach (string a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }
}
