using Engine.Input;

namespace Sessions;

/// <summary>
/// The recorded session kept for the tests: the input (an input recording) and beside it the milestones the
/// recorded run reached ("FRAME what" lines). A replay that reaches other milestones, or a file that cannot be read,
/// means the content changed since the session was made (or the files were damaged): the messages say how to make
/// it again.
/// </summary>
public static class SessionFixture
{
    public const string InputFile = "first-level.input";

    public const string MarksFile = "first-level.marks";

    /// <summary>Where the repository keeps the session, from its root.</summary>
    public static readonly string RepositoryFolder = Path.Combine("tests", "Shared", "Sessions");

    public const string Remake = "Make the session again with `dotnet run --project tools/Sessions` (from the repository's root; " +
        "it plays it headless and rewrites tests/Shared/Sessions), then commit the two files.";

    /// <summary>The recording and its milestones in <paramref name="folder"/>; null, with <paramref name="error"/>
    /// saying what is wrong and how to make them again, when either cannot be read.</summary>
    public static (InputRecording Recording, List<string> Marks)? Load(string folder, out string? error)
    {
        var recording = InputRecording.Load(Path.Combine(folder, InputFile), out error);
        if (recording is null)
        {
            error = $"The recorded session cannot be replayed: {error?.TrimEnd('.')}. {Remake}";
            return null;
        }
        string marksPath = Path.Combine(folder, MarksFile);
        List<string> marks;
        try
        {
            marks = File.ReadAllLines(marksPath).Where(l => l.Length > 0).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"The recorded session's milestones \"{marksPath}\" cannot be read: {e.Message} {Remake}";
            return null;
        }
        string? bad = marks.FirstOrDefault(l => l.IndexOf(' ') is var space && (space < 1 || !int.TryParse(l.AsSpan(0, space), out _)));
        if (bad is not null || marks.Count == 0)
        {
            error = $"The recorded session's milestones \"{marksPath}\" are damaged ({(bad is null ? "none" : $"\"{bad}\"")}). {Remake}";
            return null;
        }
        error = null;
        return (recording, marks);
    }

    /// <summary>Null when a replay reached the recorded milestones in their frames; else what differs first, and how to
    /// make the session again.</summary>
    public static string? Compare(IReadOnlyList<string> expected, IReadOnlyList<string> replayed)
    {
        for (int i = 0; i < Math.Max(expected.Count, replayed.Count); i++)
        {
            string? want = i < expected.Count ? expected[i] : null;
            string? got = i < replayed.Count ? replayed[i] : null;
            if (want == got) continue;
            return $"The replayed session no longer plays as it was recorded (has the content changed since it was made?): " +
                $"milestone {i + 1} was \"{want ?? "(none)"}\", the replay reached \"{got ?? "(none)"}\". {Remake}";
        }
        return null;
    }
}
