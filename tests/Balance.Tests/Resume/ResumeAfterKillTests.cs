using System.Diagnostics;

namespace Balance.Tests.Resume;

/// <summary>
/// The launcher as a whole process: a headless game killed outright (SIGKILL) right after a won level was saved
/// is started again on the same persistent directory and goes on from the saved level.
/// </summary>
public sealed class ResumeAfterKillTests : IDisposable
{
    private readonly string m_Directory = Path.Combine(Path.GetTempPath(), "adventure-resume-" + Guid.NewGuid().ToString("N"));

    /// <summary>The launcher's own build in the configuration the tests were built in (it has the packaged content).</summary>
    private static string Launcher()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name, configuration = output.Parent!.Name;
        var root = Repository.FindRoot() ?? throw new DirectoryNotFoundException("no repository above the tests");
        return Path.Combine(root, "src", "Desktop", "bin", configuration, framework, "Desktop.dll");
    }

    private Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Launcher());
        foreach (var arg in new[] { "--headless", "--seed", "3", "--persistent", m_Directory }.Concat(args)) start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        return process;
    }

    /// <summary>Reads the game's output until a line holds <paramref name="text"/>; false when the game ended first.</summary>
    private static async Task<bool> ReadUntil(Process game, string text, List<string> seen)
    {
        for (string? line = await game.StandardOutput.ReadLineAsync(); line is not null; line = await game.StandardOutput.ReadLineAsync())
        {
            seen.Add(line);
            if (line.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    [Fact]
    public async Task A_game_killed_after_a_saved_level_resumes_from_it()
    {
        var seen = new List<string>();
        using (var first = Start("--play-levels", "5"))
        {
            // Two levels won: the save says level 3 is next.
            Assert.True(await ReadUntil(first, "Save: written (level won), level 3", seen), string.Join('\n', seen.TakeLast(20)));
            first.Kill();
            await first.WaitForExitAsync();
        }
        seen.Clear();
        using var second = Start("--play-levels", "1");
        Assert.True(await ReadUntil(second, "Save: written (level won)", seen), string.Join('\n', seen.TakeLast(20)));
        // The one level played was level 3, so the next is 4; a fresh game would have saved level 2.
        Assert.EndsWith("Save: written (level won), level 4", seen[^1]);
        Assert.DoesNotContain(seen, l => l.Contains("damaged", StringComparison.OrdinalIgnoreCase));
        await second.StandardOutput.ReadToEndAsync();
        await second.WaitForExitAsync();
        Assert.Equal(0, second.ExitCode);
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(m_Directory)) Directory.Delete(m_Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
