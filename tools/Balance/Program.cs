/*
 * Plays a batch of seeded games through the launcher and reports how the levels turn out. The
 * options and the launcher are settled first, then the games run in parallel, each with its own
 * trace. Once they have all ended, the traces are cut into attempts, gathered per level and
 * written as report.csv, charts and summary.txt. The exit code is 2 when the options or a launcher
 * path cannot be settled, 1 when the build, the launcher file or a game fails, and 0 otherwise.
 */
using System.Diagnostics;
using Balance;

var options = BalanceOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(BalanceOptions.Usage);
    return 2;
}
string? root = Repository.FindRoot();
string launcher = options.LauncherPath ?? (root is null ? "" : Repository.LauncherOf(root));
if (options.LauncherPath is null && root is null)
{
    Console.Error.WriteLine("No repository (Adventure.slnx) above the current directory or the tool; give the launcher with --launcher.");
    return 2;
}
var clock = Stopwatch.StartNew();
// A launcher named in the options is played as it stands; only the repository's own is built here.
if (options.Build && root is not null && options.LauncherPath is null)
{
    Console.WriteLine("Building the launcher and the content of the working tree (Release)...");
    if (!Repository.BuildLauncher(root, out error))
    {
        Console.Error.WriteLine(error);
        return 1;
    }
}
if (!File.Exists(launcher))
{
    Console.Error.WriteLine($"The launcher \"{launcher}\" does not exist; build it, or run without --no-build.");
    return 1;
}
Directory.CreateDirectory(options.OutDirectory);
var built = clock.Elapsed;
Console.WriteLine($"Playing {options.Seeds} games of {options.Levels} levels, {options.Jobs} at once...");
// ToList matters: the runs carry their results, and a lazy query would make fresh, unplayed ones
// for the reading loop. The list also keeps seed order, whatever order the games end in.
var games = options.SeedRange.Select(seed => new GameRun(seed, options.OutDirectory)).ToList();
// A guard against a game that hangs outright; the level limit in game time is the launcher's own.
var guard = TimeSpan.FromSeconds(120 + 60.0 * options.Levels);
await Parallel.ForEachAsync(games, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, async (game, _) =>
{
    // The time starts when the game gets its slot, not while it waits; 10 levels allow 120 + 600 =
    // 720 s.
    using var cancel = new CancellationTokenSource(guard);
    await game.PlayAsync(launcher, options, cancel.Token);
    Console.WriteLine(game.Failure is null ? $"  seed {game.Seed}: done" : $"  seed {game.Seed}: {game.Failure}");
});
var played = clock.Elapsed - built;

var table = AwardTable.Load(root is null ? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(launcher))!, "content") : Path.Combine(root, "content"), out string? problem);
if (problem is not null) Console.Error.WriteLine(problem);
var attempts = new List<LevelAttempt>();
var failures = new List<RunFailure>();
foreach (var game in games)
{
    if (game.Failure is not null) failures.Add(new RunFailure(game.Seed, game.Failure));
    else if (game.ErrorsLogged > 0) failures.Add(new RunFailure(game.Seed, $"played, but logged {game.ErrorsLogged} error(s); see {game.LogPath}"));
    // A failed game's trace is still read, so the attempts it made before stopping count.
    if (!File.Exists(game.TracePath)) continue;
    using var trace = File.OpenText(game.TracePath);
    attempts.AddRange(TraceReader.Read(trace, game.Seed, table, out int bad));
    if (bad > 0) Console.Error.WriteLine($"seed {game.Seed}: {bad} trace line(s) could not be read and were left out");
}
var rows = LevelReport.Aggregate(attempts, table);
File.WriteAllText(Path.Combine(options.OutDirectory, "report.csv"), ReportCsv.Write(rows));
var charts = Charts.Write(rows, options.OutDirectory);
string summary = Summary.Write(rows, options, failures, played);
File.WriteAllText(Path.Combine(options.OutDirectory, "summary.txt"), summary);
Console.WriteLine();
Console.Write(summary);
Console.WriteLine();
Console.WriteLine($"Wrote {Path.Combine(options.OutDirectory, "report.csv")}, summary.txt and {string.Join(", ", charts)} " +
                  $"(build {built.TotalSeconds:0.0} s, games {played.TotalSeconds:0.0} s).");
// Logged errors alone are listed in the summary but leave the exit code at 0.
return games.Any(g => g.Failure is not null) ? 1 : 0;
