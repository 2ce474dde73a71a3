using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GameFramwork;

namespace Engine.Raylib.Tests;

/// <summary>
/// The screens as a player sees them while playing, in each language: the level display mid-walk, a player event's
/// panel and a battle, drawn in a real window over the real level. Every text the screens show is drawn inside its
/// box. The pictures are kept in the folder named by SCREEN_SHOTS when it is set, for a person to look at. Skipped,
/// saying why, where no display can be had.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreensInPlayWindowTests : GameWindowTest
{
    /// <summary>The first level with player events beside its path and a battle on it.</summary>
    private const int Level = 4;

    public ScreensInPlayWindowTests() : base("screens-play-test") { }

    [SkippableTheory]
    [InlineData("CN")]
    [InlineData("EN")]
    [InlineData("VN")]
    public void TheScreensOfALevelItsPlayerEventsAndItsBattleShowTheirTextsInsideTheirBoxes(string language)
    {
        using var window = TestWindow.Open(m_Directory);
        Directory.CreateDirectory(m_Directory);
        Assert.True(ToolKit.SavePlayerData($$$"""{"Version":1,"Level":{{{Level}}},"BestLevel":{{{Level - 1}}},"Settings":{"Language":"{{{language}}}"}}""",
            Path.Combine(m_Directory, "save.dat")));
        string shots = Environment.GetEnvironmentVariable("SCREEN_SHOTS") is { Length: > 0 } kept ? kept : m_Directory;
        Directory.CreateDirectory(shots);
        var host = window.Host;
        var problems = new List<string>();
        using (host)
        {
            host.SetTargetFps(0);
            var world = host.World;
            bool inBattle = false;
            using var battle = new Subscription(EventManager.OnBattleStateChange.Subscribe(on => inBattle = on));
            // The player events play themselves, as in a run with nobody at the controls.
            PlayerEventAutoPlay.Enabled = true;
            StartGame(host);
            Assert.True(GameTimeRuns.RunUntil(host, () => BattleSceneBehaviour.m_InLevel, TimeSpan.FromSeconds(120)), "no level started");
            Assert.Equal(language, LocalizationTable.Of(world).Language);
            host.RunFrames(30);
            Check(host, Path.Combine(shots, $"Play-Walk-{language}.png"), problems);

            // The walk and the events at triple speed (fewer software-drawn frames); each picture at the game's speed.
            world.Clock.TimeScale = 3f;
            bool shotEvent = false, shotBattle = false;
            Assert.True(GameTimeRuns.RunUntil(host, () =>
            {
                if (!shotEvent && EventPanelShown(world))
                {
                    world.Clock.TimeScale = 1f;
                    host.RunFrames(20);
                    Check(host, Path.Combine(shots, $"Play-Event-{language}.png"), problems);
                    shotEvent = true;
                    world.Clock.TimeScale = 3f;
                }
                if (!shotBattle && inBattle)
                {
                    world.Clock.TimeScale = 1f;
                    host.RunFrames(60);
                    Check(host, Path.Combine(shots, $"Play-Battle-{language}.png"), problems);
                    shotBattle = true;
                    world.Clock.TimeScale = 3f;
                }
                return shotEvent && shotBattle;
            }, TimeSpan.FromSeconds(400)), $"the level showed {(shotEvent ? "" : "no player event")} {(shotBattle ? "" : "no battle")}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The player events' panel of an event being played is up.</summary>
    private static bool EventPanelShown(World world) =>
        world.FindAll<Canvas>().FirstOrDefault(c => c.SceneObject.Name == "PlayerEventScreen")?.SceneObject.FindChild("Panel") is
        { ActiveInHierarchy: true };

    /// <summary>Saves the picture and checks that each text of the screens (every canvas over the window, the
    /// floating numbers' and buttons' excepted) is drawn inside its box.</summary>
    private static void Check(WindowHost host, string path, List<string> problems)
    {
        Assert.True(host.SaveScreenshot(path), path);
        var name = Path.GetFileNameWithoutExtension(path);
        foreach (var canvas in host.World.FindAll<Canvas>())
        {
            if (canvas.Camera is not null || !canvas.IsActiveAndEnabled) continue;
            foreach (var text in canvas.SceneObject.GetComponentsInChildren<UIText>())
            {
                if (!text.IsActiveAndEnabled || string.IsNullOrWhiteSpace(text.Text)) continue;
                var box = text.Rect.GetScreenRect();
                var block = text.BlockRect;
                bool inside = block.Min.X >= box.Min.X - 1f && block.Min.Y >= box.Min.Y - 1f &&
                    block.Max.X <= box.Max.X + 1f && block.Max.Y <= box.Max.Y + 1f;
                if (!inside) problems.Add($"{name}: \"{text.Text}\" ({block}) leaves its box {box} on {canvas.SceneObject.Name}");
            }
        }
    }
}
