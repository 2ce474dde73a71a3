using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using GameFramwork;
using Desktop;
using Color = Engine.Rendering.Color;

namespace Engine.Raylib.Tests;

/// <summary>
/// The game's first level in a real window: the strip seen from above with its ornaments, the party in its models
/// and the level's banner. Skipped, saying why, where no display can be had.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LevelWindowTests : GameWindowTest
{
    public LevelWindowTests() : base("level-window-test") { }

    [SkippableFact]
    public void MidLevelTheStripItsOrnamentsThePartyAndTheBannerAreInView()
    {
        using var window = TestWindow.Open(m_Directory);
        var host = window.Host;
        using (host)
        {
            host.SetTargetFps(0);
            int levels = 0, dequeued = 0;
            using var started = new Subscription(EventManager.OnLevelStart.Subscribe(() => levels++));
            using var done = new Subscription(EventManager.OnDequeueMapEvent.Subscribe(_ => dequeued++));
            StartGame(host);
            Assert.True(GameTimeRuns.RunUntil(host, () => levels > 0, TimeSpan.FromSeconds(90)), "no level started");
            // Mid-level: the party has worked its first event tile and walks on.
            Assert.True(GameTimeRuns.RunUntil(host, () => dequeued > 0, TimeSpan.FromSeconds(120)), "the first event was not worked");
            // ... and walks towards the next one.
            Assert.True(GameTimeRuns.RunUntil(host, () => Map.Instance.GetNextEventGridInfo() is { } tile &&
                Vector3.Distance(tile.CenterPosition, PlayerBehaviour.BattlePlayer!.Transform.Position) < 45f, TimeSpan.FromSeconds(120)),
                "the party did not walk towards the next event tile");
            host.RunFrames(30);

            var camera = Camera.Main!;
            var boy = PlayerBehaviour.BattlePlayer!;
            var girl = GirlBehaviour.BattlePlayer!;
            var next = Map.Instance.GetNextEventGridInfo();
            Assert.NotNull(next);
            var shot = Shot(host, "level.png");
            File.Copy(Path.Combine(m_Directory, "level.png"), Path.Combine(Path.GetTempPath(), "level-window-last.png"), true);

            // The banner: its glyphs at the top (pictures count rows from the bottom).
            var bannerText = host.World.FindAll<UIText>().First(t => t.SceneObject.Name == "Banner");
            var banner = bannerText.GetComponent<UIRect>()!.GetScreenRect();
            Assert.True(banner.Center.Y > shot.Height - 180, $"banner at {banner}");
            Assert.Contains("1", bannerText.Text, StringComparison.Ordinal);
            int glyphs = WindowPictures.Differing(shot, ShotWithout(host, [bannerText.SceneObject], "nobanner.png"), banner);
            Assert.True(glyphs > 30, $"the banner shows {glyphs} pixels");

            // From above: the camera looks down on the strip.
            Assert.True(camera.Transform.Forward.Y < -0.5f, $"the camera looks along {camera.Transform.Forward}");

            // The party in its models: hiding their meshes changes the picture where each of them stands.
            var partyMeshes = new[] { boy.SceneObject, girl.SceneObject }
                .SelectMany(o => o.GetComponentsInChildren<SkinnedRenderer>()).ToList();
            Assert.True(partyMeshes.Count >= 4, "the boy and the girl wear no models");
            var withoutParty = ShotWithout(host, partyMeshes.Select(r => r.SceneObject), "noparty.png");
            foreach (var member in new FightBehaviour[] { boy, girl })
            {
                var at = camera.WorldToScreen(member.Transform.Position + Engine.Maths.Axes.Up);
                Assert.True(at.Z > 0 && at.X is > 0 and < 1280 && at.Y is > 0 and < 720, $"{member.Name} is off screen at {at}");
                var box = new UIRectangle(new Vector2(at.X - 40, at.Y - 50), new Vector2(80, 90));
                int changed = WindowPictures.Differing(shot, withoutParty, box);
                Assert.True(changed > 40, $"{member.Name} shows {changed} pixels of its own");
            }

            // Ornaments: a good part of the picture is theirs.
            var ornaments = host.World.FindAll<Returnable>().Where(r => r.SceneObject.Name.Contains("Ornament", StringComparison.Ordinal))
                .Select(r => r.SceneObject).Where(o => o.ActiveInHierarchy).ToList();
            var withoutOrnaments = ShotWithout(host, ornaments, "noornaments.png");
            int ornamentPixels = WindowPictures.Differing(shot, withoutOrnaments, new UIRectangle(Vector2.Zero, new Vector2(shot.Width, shot.Height)));
            Assert.True(ornamentPixels > shot.Width * shot.Height / 16 / 10, $"ornaments make {ornamentPixels} pixels");

            // The next event tile is in view, and the path tiles around the party.
            var tile = camera.WorldToScreen(next!.CenterPosition);
            File.WriteAllText(Path.Combine(Path.GetTempPath(), "level-window-last.txt"),
                $"camera {camera.Transform.Position} fwd {camera.Transform.Forward} boy {boy.Transform.Position} next {next.CenterPosition} at {tile} ornaments {ornamentPixels}");
            Assert.True(tile.Z > 0 && tile.X is > 0 and < 1280 && tile.Y is > 0 and < 720, $"the next event tile is at {tile}");
        }
    }

    private Texture Shot(WindowHost host, string name)
    {
        var path = Path.Combine(m_Directory, name);
        Assert.True(host.SaveScreenshot(path));
        return TextureFiles.FromPng(File.ReadAllBytes(path))!;
    }

    private Texture ShotWithout(WindowHost host, IEnumerable<SceneObject> hidden, string name) =>
        WindowPictures.ShotWithout(host, hidden, n => Shot(host, n), name);
}
