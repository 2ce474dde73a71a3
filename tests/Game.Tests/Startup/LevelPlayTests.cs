using System.Text.Json;
using Engine.Diagnostics;
using GameFramwork;

namespace Game.Tests.Startup;

/// <summary>
/// The whole game headless, as the launcher's --play-levels runs it: start-up, then three levels of activity events
/// played through by the scripts, traced event by event.
/// </summary>
[Collection("GameStatics")]
public sealed class LevelPlayTests : IClassFixture<LevelPlayContent>
{
    private readonly LevelPlayContent m_Content;

    public LevelPlayTests(LevelPlayContent content) => m_Content = content;

    private (List<JsonElement> Lines, List<string> Errors) Play(int levels, Action<StartupRun>? after = null)
    {
        using var run = new StartupRun(m_Content.Startup, m_Content.Packaged);
        var text = new StringWriter();
        using (new EventTrace(run.Host.World, text))
        {
            var watch = new StartupWatch(run.Host);
            Assert.True(watch.Run(60, playerPresent: false, out string started), started);
            Assert.True(watch.RunLevels(levels, 600, 60, out string played), played + " " + string.Join(" | ", run.Messages(LogSeverity.Error)));
            after?.Invoke(run);
        }
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (lines, run.Messages(LogSeverity.Error));
    }

    /// <summary>The lines from the first level start on, frame and time counted from it.</summary>
    private static List<string> FromFirstLevel(List<JsonElement> lines)
    {
        int first = lines.FindIndex(l => l.GetProperty("event").GetString() == "OnLevelStart");
        Assert.True(first >= 0, "no level started");
        int frame0 = lines[first].GetProperty("frame").GetInt32();
        double time0 = lines[first].GetProperty("time").GetDouble();
        return lines.Skip(first).Select(l =>
            $"{l.GetProperty("frame").GetInt32() - frame0} {Math.Round(l.GetProperty("time").GetDouble() - time0, 3)} " +
            $"{l.GetProperty("event").GetString()} {l.GetProperty("args").GetRawText()}").ToList();
    }

    [Fact]
    public void ThreeLevelsArePlayedThroughEveryActivityAndTheSameSeedPlaysTheSameGame()
    {
        string banner = "";
        var (first, errors) = Play(3, run =>
            banner = run.Host.World.FindAll<Engine.UI.UIText>().First(t => t.SceneObject.Name == "Banner").Text);
        var trace = FromFirstLevel(first);
        string[] Events(string name) => trace.Where(l => l.Split(' ')[2] == name).ToArray();

        Assert.Empty(errors);
        Assert.Equal(3, Events("OnLevelStart").Length);
        Assert.NotEmpty(Events("SendMissionEventNotIL")); // monsters fell
        Assert.Equal(3, Events("OnLevelEnd").Count(l => l.EndsWith("[true]", StringComparison.Ordinal)));
        Assert.Equal(3 + 4 + 5, Events("OnDequeueMapEvent").Length);
        foreach (var kind in new[] { "Collect", "Fishing", "Felling", "Mining", "Peeling" })
            Assert.Contains(Events("OnMapEventStart"), l => l.Contains($"[\"{kind}\",true]", StringComparison.Ordinal));
        Assert.NotEmpty(Events("OnGetMapEventAward"));
        // The banner still names the third level when its end is heard (the next one is laid out a moment later).
        Assert.Contains("3", banner);

        var (second, _) = Play(3);
        Assert.Equal(trace, FromFirstLevel(second));
    }
}
