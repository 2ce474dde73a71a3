/*
 * Plays the session on a headless host while a recorder collects the input and the game's marks
 * collect the milestones, then writes both files. The exit code is 2 for bad arguments or no
 * folder, and 1 when the player does not finish.
 */
using Engine.Input;
using Sessions;

// Plays the recorded session headless with the code player and writes its input recording and milestones, by
// default into the repository's tests/Shared/Sessions (found above the current directory).
string? folder = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) folder = args[++i];
    else
    {
        Console.Error.WriteLine("Usage: dotnet run --project tools/Sessions [-- --out FOLDER]");
        return 2;
    }
}
folder ??= RepositoryFolder();
if (folder is null)
{
    Console.Error.WriteLine($"No repository (a folder with {SessionFixture.RepositoryFolder}) above {Environment.CurrentDirectory}; name the folder with --out.");
    return 2;
}
Directory.CreateDirectory(folder);

// Kept in memory so that a run that fails leaves the previous files untouched. It is read only
// after the block below has disposed the recorder.
var recording = new StringWriter();
List<string> marks;
using (var host = SessionGame.Headless())
{
    using var recorder = new InputRecorder(recording, host.Options.Seed);
    host.Recorder = recorder;
    using var player = new SessionPlayer(host);
    using var game = SessionGame.Start(host);
    while (!player.Finished && host.FramesRun < SessionPlayer.MaximumFrames && !host.ShouldStop) host.RunFrame();
    // The loop also ends at the frame limit or when the host stops, so finishing is checked
    // separately.
    if (!player.Finished)
    {
        Console.Error.WriteLine($"The session did not get through: after {host.FramesRun} frames the player still waited for {player.Waiting}.");
        Console.Error.WriteLine(string.Join(Environment.NewLine, game.Marks.Lines));
        return 1;
    }
    marks = game.Marks.Lines;
}
File.WriteAllText(Path.Combine(folder, SessionFixture.InputFile), recording.ToString());
File.WriteAllLines(Path.Combine(folder, SessionFixture.MarksFile), marks);
Console.WriteLine($"Wrote {Path.Combine(folder, SessionFixture.InputFile)} and {SessionFixture.MarksFile}: {marks.Count} milestones.");
foreach (var line in marks) Console.WriteLine("  " + line);
return 0;

static string? RepositoryFolder()
{
    // Looks for tools/Sessions, not the target folder, which may not exist yet: from /repo/tools
    // it climbs to /repo and returns /repo/tests/Shared/Sessions.
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (Directory.Exists(Path.Combine(dir.FullName, "tools", "Sessions")))
            return Path.Combine(dir.FullName, SessionFixture.RepositoryFolder);
    return null;
}
