using System.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using GameFramwork;
using Sessions;

namespace Engine.Raylib.Tests.Sessions;

/// <summary>
/// The recorded session (tests/Shared/Sessions, made by tools/Sessions): a player who only uses the mouse goes from
/// the title through the first level and its won panel to the camp and the second level. Replayed headless, by the
/// launcher and in the window, it reaches the recorded milestones in their frames with one trace.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RecordedSessionTests : IDisposable
{
    private static readonly string s_Folder = Path.Combine(AppContext.BaseDirectory, "SessionFixtures");

    private readonly string m_Directory = Directory.CreateTempSubdirectory("recorded-session-").FullName;

    public RecordedSessionTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        try { Directory.Delete(m_Directory, recursive: true); }
        catch (IOException) { }
    }

    private static (InputRecording Recording, List<string> Marks) Fixture()
    {
        var fixture = SessionFixture.Load(s_Folder, out string? error);
        Assert.True(fixture is not null, error);
        return fixture.Value;
    }

    private static (List<string> Marks, string Trace) Replay(Host host, int? frames = null)
    {
        List<string> marks;
        var game = SessionGame.Start(host);
        using (game)
        {
            game.RunReplay(frames);
            marks = game.Marks.Lines.ToList();
        }
        return (marks, game.Trace.ToString());
    }

    private static (List<string> Marks, string Trace) ReplayHeadless(InputRecording recording, int? frames = null)
    {
        using var host = SessionGame.Headless(recording);
        return Replay(host, frames);
    }

    /// <summary>What the player's clicks and drag must have done, in this order.</summary>
    private static readonly string[] s_Answers =
    [
        "TitleView shown", "level 1 started", "TitleView hidden", // the title's new-game button
        "drag turned the camera", // a drag over the level turns the camera
        "activity sped up", // the HUD's speed-up button
        "PauseMenu shown", "PauseMenu hidden", // the HUD's pause button, the pause menu's resume button
        "automatic skills on", // the skill bar's toggle, in a battle
        "level won", "LevelWonPanel shown", "LevelWonPanel hidden", "CampScreen shown", // the won panel's button
        "the camp's Item_", // a wardrobe button
        "level 2 started", "CampScreen hidden", // the camp's set-off button
    ];

    [Fact]
    public void ReplayedHeadlessTheMouseOnlySessionReachesItsMilestonesWithOneTraceTwice()
    {
        var (recording, expected) = Fixture();
        var first = ReplayHeadless(recording);
        Assert.True(SessionFixture.Compare(expected, first.Marks) is null, SessionFixture.Compare(expected, first.Marks));

        // The mouse stands in for touch: nothing but the pointer and its primary button was used.
        Assert.True(recording.HasInput);
        Assert.All(recording.Frames, f => Assert.True(f.Keys.Count == 0 && !f.SecondaryHeld && !f.MiddleHeld && f.Wheel == 0));
        int at = 0;
        foreach (var answer in s_Answers)
        {
            int found = first.Marks.FindIndex(at, m => m.Contains(answer, StringComparison.Ordinal));
            Assert.True(found >= 0, $"no \"{answer}\" after milestone {at}: {string.Join(" | ", first.Marks)}");
            at = found;
        }
        string drag = first.Marks.First(m => m.Contains("drag turned the camera", StringComparison.Ordinal));
        Assert.True(Math.Abs(int.Parse(drag.Split(' ')[^2])) >= 10, drag);

        Assert.Contains("\"OnLevelEnd\"", first.Trace);
        GameStatics.Reset();
        var second = ReplayHeadless(recording);
        Assert.Equal(first.Marks, second.Marks);
        Assert.True(first.Trace == second.Trace, "the second replay's trace differs");
    }

    [Fact]
    public async Task TheLauncherReplaysTheSessionHeadlessToTheSameTrace()
    {
        var (recording, _) = Fixture();
        var inProcess = ReplayHeadless(recording);
        string trace = Path.Combine(m_Directory, "trace.jsonl");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                Path.Combine(AppContext.BaseDirectory, "Desktop.dll"), "--headless", "--replay", Path.Combine(s_Folder, SessionFixture.InputFile),
                "--trace", trace, "--persistent", Path.Combine(m_Directory, "persistent"),
            },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.True(process.ExitCode == 0, await errors);
        Assert.True(inProcess.Trace == File.ReadAllText(trace), "the launcher's trace differs from the session's");
    }

    /// <summary>
    /// In the window the session is replayed up to the pause menu closing again (the title, the drag, the HUD's
    /// buttons): drawn in software GL the whole session takes minutes, and what follows adds no other way into the
    /// window's input. The headless replay of the same frames is the reference.
    /// </summary>
    [SkippableFact]
    public void ReplayedInTheWindowTheSessionReachesTheSameMilestonesWithTheSameTrace()
    {
        var (recording, expected) = Fixture();
        int frames = int.Parse(expected.First(m => m.EndsWith("PauseMenu hidden", StringComparison.Ordinal)).Split(' ')[0]) + 5;
        var headless = ReplayHeadless(recording, frames);
        var expectedPrefix = expected.Where(m => int.Parse(m.Split(' ')[0]) <= frames).ToList();
        Assert.True(SessionFixture.Compare(expectedPrefix, headless.Marks) is null, SessionFixture.Compare(expectedPrefix, headless.Marks));

        GameStatics.Reset();
        using var window = TestWindow.Open(Path.Combine(m_Directory, "window"), new HostOptions { Replay = recording, Seed = recording.Seed });
        window.Host.SetTargetFps(0);
        var drawn = Replay(window.Host, frames);
        Assert.Equal(headless.Marks, drawn.Marks);
        Assert.True(headless.Trace == drawn.Trace, "the window's trace differs from the headless replay's");
    }

    [Theory]
    [InlineData(SessionFixture.InputFile, "f 99 0.7 1280 720 640 360 - 0 1 -", "is damaged at line 14: frame 12 was expected, not \"99\"")]
    [InlineData(SessionFixture.InputFile, "adventure-input 2", "is damaged at line 1: its version 2")]
    [InlineData(SessionFixture.MarksFile, "level won", "milestones")]
    public void ADamagedSessionIsRefusedSayingHowToMakeItAgain(string file, string line, string message)
    {
        foreach (var name in new[] { SessionFixture.InputFile, SessionFixture.MarksFile })
            File.Copy(Path.Combine(s_Folder, name), Path.Combine(m_Directory, name));
        var path = Path.Combine(m_Directory, file);
        var lines = File.ReadAllLines(path);
        lines[file == SessionFixture.InputFile && line.StartsWith('f') ? 13 : 0] = line;
        File.WriteAllLines(path, lines);

        Assert.Null(SessionFixture.Load(m_Directory, out string? error));
        Assert.Contains(message, error);
        Assert.Contains("dotnet run --project tools/Sessions", error);
    }

    [Fact]
    public void ASessionThatNoLongerPlaysAsRecordedSaysWhereAndHowToMakeItAgain()
    {
        var (recording, expected) = Fixture();
        // As if the title had changed under the recorded clicks: they no longer reach it.
        int levelStart = int.Parse(expected.First(m => m.EndsWith("level 1 started", StringComparison.Ordinal)).Split(' ')[0]);
        var missed = new InputRecording(recording.Seed, recording.Frames.Select((f, i) => i < levelStart ? f with { PointerHeld = false } : f).ToList());
        var replayed = ReplayHeadless(missed, frames: levelStart + 60);

        string? message = SessionFixture.Compare(expected, replayed.Marks);
        Assert.NotNull(message);
        Assert.Contains("level 1 started", message);
        Assert.Contains("dotnet run --project tools/Sessions", message);
    }
}
