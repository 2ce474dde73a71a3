using System.Diagnostics;
using System.Globalization;

namespace Balance;

/// <summary>
/// One game: the launcher, headless, in a process of its own (the game keeps its state in static singletons, so two
/// games in one process would share it), on a fresh persistent directory, writing its trace and log below
/// runs/seed-S in the output.
/// </summary>
public sealed class GameRun
{
    public GameRun(int seed, string outDirectory)
    {
        Seed = seed;
        Directory = Path.Combine(outDirectory, "runs", "seed-" + seed.ToString(CultureInfo.InvariantCulture));
    }

    public int Seed { get; }

    public string Directory { get; }

    public string TracePath => Path.Combine(Directory, "trace.jsonl");

    public string LogPath => Path.Combine(Directory, "log.txt");

    public int ExitCode { get; private set; }

    /// <summary>Error lines of the game's log.</summary>
    public int ErrorsLogged { get; private set; }

    /// <summary>The launcher's last words on a failed game.</summary>
    public string? Failure { get; private set; }

    public async Task PlayAsync(string launcher, BalanceOptions options, CancellationToken cancel)
    {
        if (System.IO.Directory.Exists(Directory)) System.IO.Directory.Delete(Directory, recursive: true);
        System.IO.Directory.CreateDirectory(Directory);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Directory,
        };
        // A short-lived process gains nothing from the instrumented first tier, and it costs a game a fifth of its
        // processor time; the code the tiers produce computes the same results.
        start.Environment["DOTNET_TieredPGO"] = "0";
        var inv = CultureInfo.InvariantCulture;
        foreach (var arg in new[]
                 {
                     launcher, "--headless", "--play-levels", options.Levels.ToString(inv), "--seed", Seed.ToString(inv),
                     "--level-limit", options.LevelLimitSeconds.ToString(inv), "--trace", TracePath,
                     "--persistent", Path.Combine(Directory, "data"),
                 })
            start.ArgumentList.Add(arg);
        using var game = Process.Start(start)!;
        await using var log = new StreamWriter(LogPath);
        string? lastError = null;
        int errors = 0;
        async Task Copy(StreamReader from, bool isError)
        {
            for (string? line = await from.ReadLineAsync(cancel); line is not null; line = await from.ReadLineAsync(cancel))
            {
                lock (log)
                {
                    log.WriteLine(line);
                    if (line.Contains(" ERROR ", StringComparison.Ordinal)) errors++;
                    if (isError && line.Length > 0 && !line.StartsWith("   at ", StringComparison.Ordinal)) lastError = line;
                }
            }
        }
        try
        {
            await Task.WhenAll(Copy(game.StandardOutput, false), Copy(game.StandardError, true), game.WaitForExitAsync(cancel));
        }
        catch (OperationCanceledException)
        {
            game.Kill(entireProcessTree: true);
            await game.WaitForExitAsync(CancellationToken.None);
            Failure = "stopped: the game took longer than the tool's real-time guard";
        }
        ExitCode = game.ExitCode;
        ErrorsLogged = errors;
        if (ExitCode != 0) Failure ??= lastError ?? $"the launcher exited with {ExitCode}";
    }
}
