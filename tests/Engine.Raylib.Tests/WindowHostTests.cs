using System.Numerics;
using Desktop;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Color = Engine.Rendering.Color;

namespace Engine.Raylib.Tests;

/// <summary>
/// Opens a real window (under the display in DISPLAY, or an Xvfb started for it) and runs the launcher's test
/// scene. Skipped, saying why, where no display can be had.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowHostTests : WindowTest
{
    public WindowHostTests() : base("window-test") { }

    [SkippableFact]
    public void TheWindowHostDrawsTheTestSceneWhereTheCameraSaysAndSavesIt()
    {
        using var window = TestWindow.Open(m_Directory);
        var host = window.Host;

        using (host)
        {
            host.SetTargetFps(0);
            Assert.True(GameFramwork.FirstScene.Load(host.World, Path.Combine(AppContext.BaseDirectory, "scenes", "TestScene.json"),
                BuiltinAssets.Resolve, out var sceneError), sceneError);
            Assert.Equal(60, host.RunFrames(60));
            // The native layer has one window per process, so the checks that need its graphics device run here.
            FontAtlasChecks.EveryGlyphOfAMixedSetGetsItsOwnPlace();

            var path = Path.Combine(m_Directory, "shot.png");
            Assert.True(host.SaveScreenshot(path));
            var shot = TextureFiles.FromPng(File.ReadAllBytes(path));
            Assert.NotNull(shot);
            Assert.Equal((1280, 720), (shot!.Width, shot.Height));

            // Not blank, not one colour: many distinct colours, none covering most of the picture.
            var counts = new Dictionary<int, int>();
            for (int y = 0; y < shot.Height; y += 4)
            for (int x = 0; x < shot.Width; x += 4)
            {
                var (r, g, b, _) = shot.GetPixel(x, y).ToBytes();
                int key = (r >> 4) << 8 | (g >> 4) << 4 | (b >> 4);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
            Assert.True(counts.Count >= 30, $"only {counts.Count} distinct colours");
            Assert.True(counts.Values.Max() < counts.Values.Sum() * 0.6, "one colour covers most of the picture");

            // Right way up: blue sky at the top, green ground at the bottom.
            AssertSkyAndGround(shot);

            // Shapes land at the pixels the main camera computes: red on the left, yellow on the right (+X right).
            var camera = Camera.Main!;
            var red = camera.WorldToScreen(Find(host, "Red Cube").Transform.Position);
            var yellow = camera.WorldToScreen(Find(host, "Yellow Cylinder").Transform.Position);
            Assert.True(red.X < 640 && yellow.X > 640);
            var redPixel = shot.GetPixel((int)red.X, (int)red.Y);
            var yellowPixel = shot.GetPixel((int)yellow.X, (int)yellow.Y);
            Assert.True(redPixel.R > redPixel.G + 0.3f && redPixel.R > redPixel.B + 0.3f, $"red cube pixel is {redPixel}");
            Assert.True(yellowPixel.R > 0.45f && yellowPixel.G > 0.35f && yellowPixel.B < yellowPixel.G - 0.2f,
                $"yellow cylinder pixel is {yellowPixel}");

            // The same camera rendered once off-screen at another size, read back through the device.
            var small = camera.RenderToTexture(320, 180);
            var redSmall = camera.WorldToScreen(Find(host, "Red Cube").Transform.Position, 320, 180);
            var p = small.GetPixel((int)redSmall.X, (int)redSmall.Y);
            Assert.True(p.R > p.G + 0.3f && p.R > p.B + 0.3f, $"off-screen red cube pixel is {p}");
            AssertSkyAndGround(small);

            // The canvas over the picture: the button's colour fills its rect around its label, the label's
            // Chinese glyphs are drawn in white on it, and the slider's fill shows its orange gradient.
            var button = Find(host, "UI/Start Button").GetComponent<UIRect>()!.GetScreenRect();
            Assert.True(button.Width > 100 && button.Height > 40, $"button rect {button}");
            var face = shot.GetPixel((int)button.Min.X + 10, (int)button.Center.Y);
            Assert.True(Near(face, Color.Parse("#2e9d57")), $"button pixel is {face}");
            Assert.True(CountPixels(shot, button, p => p.R > 0.9f && p.G > 0.9f && p.B > 0.9f) > 150, "no white label on the button");
            var fill = Find(host, "UI/Volume/Fill Area/Fill").GetComponent<UIRect>()!.GetScreenRect();
            var fillPixel = shot.GetPixel((int)fill.Center.X - 20, (int)fill.Center.Y);
            Assert.True(fillPixel.R > 0.8f && fillPixel.G > 0.35f && fillPixel.B < 0.45f, $"slider fill pixel is {fillPixel}");
            var track = shot.GetPixel((int)fill.Max.X + 30, (int)fill.Center.Y);
            Assert.True(Near(track, Color.Parse("#2b2f3a")), $"slider track pixel is {track}");

            // The same window then runs the game's own start: the start canvas, then the scripts' title screen.
            // Without script debugging asked for, the start binds no port.
            var startup = new GameFramwork.StartupOptions { AssetResolver = BuiltinAssets.Resolve };
            Assert.True(GameFramwork.GameStart.Begin(host.World, Path.Combine(AppContext.BaseDirectory, "scenes", "Start.json"), startup, out var error), error);
            Assert.True(host.RunUntil(() => host.World.Find("StartCanvas(Clone)") is not null, 600), "the start canvas did not show");
            host.RunFrames(5);
            var canvasShot = Shot(host, "start.png");
            Assert.True(GameTimeRuns.RunUntil(host, () => host.World.Find("TitleView(Clone)") is not null, TimeSpan.FromSeconds(60)),
                "the title screen did not show");
            host.RunFrames(5);
            var titleShot = Shot(host, "title.png");
            AssertNotBlank(canvasShot);
            AssertNotBlank(titleShot);
            int differing = 0;
            for (int y = 0; y < titleShot.Height; y += 8)
            for (int x = 0; x < titleShot.Width; x += 8)
                if (!Near(canvasShot.GetPixel(x, y), titleShot.GetPixel(x, y))) differing++;
            Assert.True(differing > titleShot.Width * titleShot.Height / 64 / 10, "the title screen looks like the start canvas");

            // The scripts have started the level loop meanwhile; its map and party are kept across scene loads and
            // stand where the gallery's figures stand, so they are put away before the gallery is shown.
            GameFramwork.Player.IsGameStart = false;
            host.World.FindFirst<GameFramwork.Map>()?.SceneObject.SetActive(false);
            host.World.FindFirst<GameFramwork.BattleSceneBehaviour>()?.SceneObject.SetActive(false);
            GalleryChecks.FiguresMoveAndTheDeviceSkinsAsTheCpuDoes(host, m_Directory);
        }
    }

    private Texture Shot(WindowHost host, string name)
    {
        var path = Path.Combine(m_Directory, name);
        Assert.True(host.SaveScreenshot(path));
        return TextureFiles.FromPng(File.ReadAllBytes(path))!;
    }


    private static void AssertNotBlank(Texture picture)
    {
        var colours = new HashSet<int>();
        for (int y = 0; y < picture.Height; y += 6)
        for (int x = 0; x < picture.Width; x += 6)
        {
            var c = picture.GetPixel(x, y);
            colours.Add(((int)(c.R * 31) << 10) | ((int)(c.G * 31) << 5) | (int)(c.B * 31));
        }
        Assert.True(colours.Count > 20, $"only {colours.Count} colours: a blank picture");
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.06f && MathF.Abs(a.G - b.G) < 0.06f && MathF.Abs(a.B - b.B) < 0.06f;

    private static int CountPixels(Texture picture, Engine.UI.UIRectangle rect, Func<Color, bool> match)
    {
        int count = 0;
        for (int y = (int)rect.Min.Y; y < (int)rect.Max.Y; y++)
        for (int x = (int)rect.Min.X; x < (int)rect.Max.X; x++)
            if (match(picture.GetPixel(x, y))) count++;
        return count;
    }

    private static void AssertSkyAndGround(Texture picture)
    {
        var top = picture.GetPixel(picture.Width / 2, picture.Height - 3);
        var bottom = picture.GetPixel(picture.Width / 2, 2);
        Assert.True(top.B > top.R + 0.2f, $"top of the picture is {top}, not sky");
        Assert.True(bottom.G > bottom.B + 0.15f && bottom.G > bottom.R, $"bottom of the picture is {bottom}, not ground");
    }

    private static SceneObject Find(Host host, string name) =>
        host.World.Find(name) ?? throw new InvalidOperationException($"{name} is not in the scene");
}
