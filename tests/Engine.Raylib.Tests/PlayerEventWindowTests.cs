using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using GameFramwork;
using Desktop;

namespace Engine.Raylib.Tests;

/// <summary>
/// A player event played by the pointer in a real window, as a player would: the fishing button beside the path is
/// tapped, the bar comes up and the reel is pressed while the fish is in the catch window, and the catch is shown;
/// then a garment put on the running boy shows on him. The session's input is recorded. Skipped, saying why, where
/// no display can be had.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayerEventWindowTests : GameWindowTest
{
    /// <summary>The first level whose strip carries player events; its first one is the fishing.</summary>
    private const int FishingLevel = 4;

    private Vector2? m_Press;
    private int m_Held;

    public PlayerEventWindowTests() : base("pevent-window-test") { }

    [SkippableFact]
    public void TheFishingButtonIsTappedTheFishIsReeledInAndAGarmentShowsOnTheRunningBoy()
    {
        using var window = TestWindow.Open(m_Directory);
        Directory.CreateDirectory(m_Directory);
        // A save that goes on at the level with the fishing beside its path.
        Assert.True(ToolKit.SavePlayerData($$"""{"Version":1,"Level":{{FishingLevel}},"BestLevel":{{FishingLevel - 1}}}""", Path.Combine(m_Directory, "save.dat")));
        var host = window.Host;
        var recording = new StringWriter();
        using (host)
        using (var recorder = new InputRecorder(recording, host.Options.Seed))
        {
            host.SetTargetFps(0);
            host.Recorder = recorder;
            // The pointer of the session: a press for one frame where the test points, else at rest.
            host.InputScript = input =>
            {
                if (m_Press is { } at && m_Held < 1)
                {
                    input.SetPointer(at, true);
                    m_Held++;
                }
                else
                {
                    input.SetPointer(m_Press ?? new Vector2(640, 360), false);
                    m_Press = null;
                }
            };
            int levels = 0;
            using var started = new Subscription(EventManager.OnLevelStart.Subscribe(() => levels++));
            StartGame(host);
            Assert.True(GameTimeRuns.RunUntil(host, () => levels > 0, TimeSpan.FromSeconds(90)), "no level started");
            Assert.Equal(FishingLevel, Map.Instance.CurMapInfo!.Sid);

            PlayerEventAdapter? button = null;
            // The button shows beside the path as the party walks near it; tapped once it stands clear of the level display
            // along the screen's top and sides, as a player would tap it.
            Assert.True(GameTimeRuns.RunUntil(host, () => (button = ShownButton(host.World)) is not null, TimeSpan.FromSeconds(120)),
                "no event button showed");
            // A moment on, once the camera has settled on the walk.
            host.RunFrames(20);
            var buttonRect = button!.m_Button!.GetComponent<UIRect>()!.GetScreenRect();
            Save(host, "button.png");
            int entered = 0;
            using var view = new Subscription(EventManager.EnterPlayerControlEventView.Subscribe(kind =>
            {
                if (kind == PlayerEventType.PlayerFishing) entered++;
            }));
            // Where a player would tap: a point of the button that no panel of the level display covers.
            Tap(host, VisiblePoint(host, button, buttonRect));
            Assert.False(button.IsShown, $"the button at {buttonRect} was tapped at {buttonRect.Center} and still shows; under the pointer: " +
                string.Join(", ", host.World.FindAll<Engine.UI.UIImage>().Where(i => i.RaycastTarget && i.IsActiveAndEnabled && i.ContainsScreenPoint(buttonRect.Center)).Select(i => i.SceneObject.Name)));

            // The party walks there; the cast; then the bar with its window and the fish.
            var panel = View(host.World, "Panel");
            var bar = View(host.World, "Panel/Bar");
            Assert.True(GameTimeRuns.RunUntil(host, () => entered > 0 && bar.ActiveInHierarchy, TimeSpan.FromSeconds(60)), "the fishing bar did not come up");
            host.RunFrames(2);
            Save(host, "bar.png");
            Assert.True(panel.ActiveInHierarchy);

            // Reel while the fish is inside the window, with room for the press (taken as the pointer is let go, two
            // frames on) to land before it swims out.
            var marker = View(host.World, "Panel/Bar/Marker").GetComponent<UIRect>()!;
            var catchWindow = View(host.World, "Panel/Bar/Window").GetComponent<UIRect>()!;
            var reel = View(host.World, "Panel/Action").GetComponent<UIRect>()!;
            var award = View(host.World, "Gains/Body/Award").GetComponent<UIText>()!;
            var result = View(host.World, "Result");
            float last = marker.GetScreenRect().Center.X;
            int reels = 0;
            bool caught = GameTimeRuns.RunUntil(host, () =>
            {
                if (!bar.ActiveInHierarchy) return true;
                float at = marker.GetScreenRect().Center.X;
                float step = at - last;
                last = at;
                var inside = catchWindow.GetScreenRect();
                float room = step >= 0 ? inside.Max.X - at : at - inside.Min.X;
                if (m_Press is null && at > inside.Min.X && at < inside.Max.X && room > 2.5f * MathF.Abs(step) + 4f)
                {
                    m_Held = 0;
                    m_Press = reel.GetScreenRect().Center;
                    reels++;
                }
                return false;
            }, TimeSpan.FromSeconds(60));
            Assert.True(caught, "the bar never went");
            Assert.True(GameTimeRuns.RunUntil(host, () => award.Text.Length > 0, TimeSpan.FromSeconds(30)), "no award was shown");
            host.RunFrames(5);
            Assert.True(result.ActiveInHierarchy, "the gain is not shown over the party");
            var awardShot = Save(host, "award.png");
            Assert.True(award.Text.Contains(Localised(host.World, "PEvent_FishCaught"), StringComparison.Ordinal), $"after {reels} reels: {award.Text}");
            Assert.True(WindowPictures.Differing(awardShot, ShotWithout(host, [View(host.World, "Result/Body/Label")], "noaward.png"), result.GetComponent<UIRect>()!.GetScreenRect()) > 30,
                "the award's text does not show");

            // Back on the path, the boy runs on; with the world held still, only the new shirt changes the picture.
            var boy = PlayerBehaviour.BattlePlayer!;
            Assert.True(GameTimeRuns.RunUntil(host, () => boy.CurAIState is NormalMoveToEventState, TimeSpan.FromSeconds(30)), "the boy did not walk on");
            host.RunFrames(10);
            host.World.Clock.TimeScale = 0f;
            var still = Camera.Main!.SceneObject.GetComponents<Component>().Where(c => c is Engine.Gestures.OrbitCamera or OrbitLookAhead).ToList();
            foreach (var c in still) c.Enabled = false;
            host.RunFrames(1);
            var before = Save(host, "shirt-before.png");
            var clothing = boy.GetComponent<RoleClothing>()!;
            string worn = clothing.mCloth?.Name ?? "";
            boy.SetEquipModel(new Equipment { Sid = 9001, Type = EquipmentTypeEnum.UpperBody, EquipModel = 12, Level = 10 }, EquipmentTypeEnum.UpperBody);
            Assert.StartsWith("Garment_BoyShirt10", clothing.mCloth!.Name, StringComparison.Ordinal);
            Assert.NotEqual(worn, clothing.mCloth.Name);
            host.RunFrames(1);
            var after = Save(host, "shirt-after.png");
            host.World.Clock.TimeScale = 1f;
            foreach (var c in still) c.Enabled = true;
            var camera = Camera.Main!;
            var feet = camera.WorldToScreen(boy.Transform.Position);
            var head = camera.WorldToScreen(boy.Transform.Position + 1.6f * Engine.Maths.Axes.Up);
            Assert.True(feet.Z > 0 && feet.X is > 0 and < 1280, $"the boy is off screen at {feet}");
            float half = MathF.Max(30f, MathF.Abs(head.Y - feet.Y) * 0.6f);
            var around = new UIRectangle(new Vector2(feet.X - half, MathF.Min(feet.Y, head.Y) - 10f), new Vector2(2f * half, MathF.Abs(head.Y - feet.Y) + 20f));
            int onHim = WindowPictures.Differing(before, after, around);
            int everywhere = WindowPictures.Differing(before, after, new UIRectangle(Vector2.Zero, new Vector2(before.Width, before.Height)));
            Assert.True(onHim > 20, $"the shirt changes {onHim} pixels on the boy");
            Assert.True(everywhere - onHim < onHim, $"{everywhere - onHim} pixels changed away from the boy, {onHim} on him");
        }

        // The session's input was recorded, frame by frame, with its presses.
        var lines = recording.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("adventure-input", lines[0], StringComparison.Ordinal);
        Assert.Contains(lines, l => l.StartsWith("f ", StringComparison.Ordinal) && l.Split(' ')[7].Contains('P'));
    }

    private static PlayerEventAdapter? ShownButton(World world) =>
        world.FindAll<PlayerEventAdapter>().FirstOrDefault(b => b.IsShown && b.m_PlayerEventType == AIStateTypeEnum.PlayerFishing && b.m_Parent is { IsTrigger: false });

    private static SceneObject View(World world, string path)
    {
        var root = world.FindAll<Canvas>().Select(c => c.SceneObject).FirstOrDefault(o => o.Name == "PlayerEventScreen");
        Assert.NotNull(root);
        var found = path.Length == 0 ? root : root!.FindChild(path);
        Assert.NotNull(found);
        return found!;
    }

    private static string Localised(World world, string key) => LocalizationTable.Of(world).Get(key);

    /// <summary>A tap of the pointer at <paramref name="at"/> (screen pixels from the bottom left), pressed and let go.</summary>
    private static Vector2 VisiblePoint(WindowHost host, PlayerEventAdapter button, UIRectangle rect)
    {
        var own = button.SceneObject;
        for (float y = 0.5f; y > 0.05f; y -= 0.1f)
            foreach (float x in new[] { 0.5f, 0.3f, 0.7f })
            {
                var point = new Vector2(rect.Min.X + rect.Width * x, rect.Min.Y + rect.Height * y);
                bool covered = host.World.FindAll<Engine.UI.UIImage>().Any(i => i.RaycastTarget && i.IsActiveAndEnabled &&
                    !i.Transform.IsChildOf(own.Transform) && i.ContainsScreenPoint(point));
                if (!covered) return point;
            }
        return rect.Center;
    }

    private void Tap(WindowHost host, Vector2 at)
    {
        m_Held = 0;
        m_Press = at;
        host.RunFrames(4);
    }

    private Texture Save(WindowHost host, string name)
    {
        var path = Path.Combine(m_Directory, name);
        Assert.True(host.SaveScreenshot(path));
        File.Copy(path, Path.Combine(Path.GetTempPath(), "pevent-window-" + name), true);
        return TextureFiles.FromPng(File.ReadAllBytes(path))!;
    }

    private Texture ShotWithout(WindowHost host, IEnumerable<SceneObject> hidden, string name) =>
        WindowPictures.ShotWithout(host, hidden, n => Save(host, n), name);
}
