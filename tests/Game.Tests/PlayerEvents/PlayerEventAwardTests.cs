using System.Text.Json;
using Engine.Diagnostics;
using Game.Tests.Startup;
using GameFramwork;

namespace Game.Tests.PlayerEvents;

/// <summary>
/// The whole game headless up to the first strip with player events, played by the scripts' fixed policy: what the
/// player events gave counts among the level's awards, as the activities' rounds do, and goes into the save.
/// </summary>
[Collection("GameStatics")]
public sealed class PlayerEventAwardTests : IClassFixture<LevelPlayContent>
{
    private readonly LevelPlayContent m_Content;

    public PlayerEventAwardTests(LevelPlayContent content) => m_Content = content;

    [Fact]
    public void PlayerEventGainsAreCountedWithTheActivitiesAndSaved()
    {
        using var run = new StartupRun(m_Content.Startup, m_Content.Packaged);
        var gains = new List<string>();
        var hud = new List<string>();
        var watch = new StartupWatch(run.Host);
        Assert.True(watch.Run(60, playerPresent: false, out string started), started);
        EventManager.OnMapPlayerEventOver.AddEventHandler((kind, isPlayer) => { if (isPlayer) gains.Add(kind.ToString()); });
        Assert.True(watch.RunLevels(4, 600, 60, out string played), played + " " + string.Join(" | ", run.Messages(LogSeverity.Error)));
        hud.AddRange(run.Host.World.FindAll<Engine.UI.UIText>().Where(t => t.SceneObject.Name == "Awards").Select(t => t.Text));

        // The fourth level's fishing and felling were played.
        Assert.Contains("Fishing", gains);
        Assert.Contains("Felling", gains);
        string save = ToolKit.LoadPlayerData(Path.Combine(run.Host.World.App!.PersistentDirectory, "save.dat"))!;
        var awards = JsonDocument.Parse(save).RootElement.GetProperty("Awards");
        long Of(MapEventTypeEnum kind) => awards.TryGetProperty(((int)kind).ToString(), out var n) ? n.GetInt64() : 0;
        Assert.True(Of(MapEventTypeEnum.PlayerFishing) + Of(MapEventTypeEnum.PlayerFelling) > 0, save);
        Assert.True(Of(MapEventTypeEnum.Collect) > 0, save);
        // The awards on the screen are the level's ledger, which books the player events' gains with the activities'
        // rounds (the saved player-event kinds above come from it at each level's end).
        Assert.Contains(hud, t => System.Text.RegularExpressions.Regex.IsMatch(t, "[1-9][0-9]*$"));
    }
}
