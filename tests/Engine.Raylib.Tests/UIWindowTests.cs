/*
 * Draws one small scene in a real window and judges it by reading pixels back from saved
 * screenshots. A single test builds a world with an orbit camera and two cubes, then a canvas, and
 * steps the host frame by frame while an input script feeds it the pointer held in two fields. Its
 * stages share that window, pointer and scene, so each starts from the state the one before left
 * behind. The colour predicates at the end turn pixels into yes or no answers, with margins for
 * shading and smoothed edges.
 */
using System.Numerics;
using Engine.Core;
using Engine.Gestures;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Color = Engine.Rendering.Color;

namespace Engine.Raylib.Tests;

/// <summary>
/// The gestures, the orbit camera and the UI pieces in a real window: a scripted drag turns the view where the
/// camera's geometry says, a held button shows its pressed look, wrapped Chinese text stays inside its rect.
/// Skipped, saying why, where no display can be had.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UIWindowTests : WindowTest
{
    /// <summary>
    /// The input script reads this and the held flag when it runs, so a stage changes the fields
    /// first and then runs a frame for the change to reach the game. The starting point lies
    /// outside the rects of all the canvas pieces.
    /// </summary>
    private Vector2 m_Pointer = new(1000, 600);
    private bool m_Held;

    public UIWindowTests() : base("ui-window-test") { }

    [SkippableFact]
    public void ADragTurnsTheViewAButtonShowsItsPressedLookAndWrappedTextStaysInItsRect()
    {
        using var window = TestWindow.Open(m_Directory);
        var host = window.Host;
        // The host is disposed at the end of this block and again by the window's own Dispose, so
        // its Dispose has to tolerate a second call.
        using (host)
        {
            host.SetTargetFps(0);
            host.InputScript = input =>
            {
                input.SetPointer(m_Pointer, m_Held);
                input.SetButtons(false, false);
            };
            var (orbit, blue) = BuildWorld();
            var (button, text) = BuildCanvas();
            // BuildCanvas does not return the canvas, so the number and the sprite are attached to
            // it through the button's parent.
            var number = Rect(button.Transform.Parent!, "Damage", new Vector2(560, 300), new Vector2(200, 80))
                .SceneObject.AddComponent<UIText>();
            number.Text = "<color=#ff2020>暴击</color> 1234";
            number.FontSize = 40;
            number.Color = Color.White;
            number.OutlineColor = new Color(0f, 0.2f, 1f);
            number.OutlineWidth = 2f;
            number.ShadowColor = new Color(0f, 1f, 0.2f);
            number.ShadowOffset = new Vector2(4, -4);
            // The sprite takes the two middle texels, red and green, and the blue ones on either
            // side give away a wrong cut. Stretched over 200 pixels from x 300, the whole strip
            // would have its blue borders at 350 and 450, just where the samples are taken, and
            // blue would mix into both.
            var strip = new Texture(4, 1) { Name = "Strip" };
            strip.SetPixel(0, 0, Color.Blue);
            strip.SetPixel(1, 0, Color.Red);
            strip.SetPixel(2, 0, Color.Green);
            strip.SetPixel(3, 0, Color.Blue);
            var spriteRect = Rect(button.Transform.Parent!, "Sprite", new Vector2(300, 40), new Vector2(200, 80));
            spriteRect.SceneObject.AddComponent<UIImage>().Sprite =
                Sprite.Create(strip, new UIRectangle(new Vector2(1, 0), new Vector2(2, 1)), Vector2.Zero);
            host.RunFrames(3);

            // ---- a drag turns the view ----
            var camera = Camera.Main!;
            var before = camera.WorldToScreen(blue.Position);
            var shotBefore = Shot(host, "before.png");
            Assert.True(IsBlue(shotBefore.GetPixel((int)before.X, (int)before.Y)), $"blue cube not at {before}");

            // The press gets a frame of its own before the pointer moves, so the drag is measured
            // from x 300. Thirty steps of 20 pixels then end at x 900, which is the 600 in the
            // expected yaw. At y 500 the path passes clear of every canvas rect.
            m_Pointer = new Vector2(300, 500);
            m_Held = true;
            host.RunFrame();
            for (int i = 0; i < 30; i++)
            {
                m_Pointer.X += 20;
                host.RunFrame();
            }
            m_Held = false;
            host.RunFrames(2);
            // The comparison is with the absolute yaw, so it also relies on the orbit starting at
            // yaw 0.
            Assert.Equal(600f * orbit.YawSensitivity * OrbitCamera.DegreesPerPixel, orbit.Yaw, 3);
            var after = camera.WorldToScreen(blue.Position);
            // The cube has to move well beyond its own width on the screen, or the later check
            // that its old place is no longer blue would prove nothing.
            Assert.True(Vector2.Distance(new Vector2(before.X, before.Y), new Vector2(after.X, after.Y)) > 150, $"the view hardly turned: {before} to {after}");
            var shotAfter = Shot(host, "after.png");
            Assert.True(IsBlue(shotAfter.GetPixel((int)after.X, (int)after.Y)), $"blue cube not at {after} after the drag");
            Assert.False(IsBlue(shotAfter.GetPixel((int)before.X, (int)before.Y)), "the blue cube stayed where it was");

            // ---- a held button shows its pressed look ----
            var face = button.GetComponent<UIRect>()!.GetScreenRect();
            // This is read while the pointer still rests at (900, 500), where the drag ended, away
            // from the button. The pressed shot samples the same pixel, so the button's tint is
            // what differs.
            var normal = Shot(host, "normal.png").GetPixel((int)face.Min.X + 5, (int)face.Center.Y);
            m_Pointer = face.Center;
            m_Held = true;
            host.RunFrames(10);                         // the fade takes 0.1 s of unscaled time
            var pressed = Shot(host, "pressed.png").GetPixel((int)face.Min.X + 5, (int)face.Center.Y);
            m_Held = false;
            host.RunFrame();
            Assert.True(Near(normal, new Color(0.9f, 0.9f, 0.9f)), $"normal button pixel is {normal}");
            // The pressed colour multiplies the image's own colour: 0.9 times 0.3 gives 0.27, far
            // enough from the normal 0.9 for the tolerance to tell them apart.
            Assert.True(Near(pressed, new Color(0.9f * 0.3f, 0.9f * 0.3f, 0.9f * 0.3f)), $"pressed button pixel is {pressed}");

            // ---- wrapped Chinese text stays in its rect; a sprite shows its part of its texture ----
            var shot = Shot(host, "text.png");
            var left = shot.GetPixel(350, 80);     // texel centres: filtering blends towards the neighbours between them
            var right = shot.GetPixel(450, 80);
            Assert.True(left.R > 0.8f && left.B < 0.3f && right.G > 0.8f && right.B < 0.3f, $"sprite pixels {left} {right}");
            var rect = text.Rect.GetScreenRect();
            Assert.True(text.Layout.LineCount >= 3, $"{text.Layout.LineCount} lines");
            // The search area reaches 60 pixels past the rect on each side, so text that spills
            // over is counted as outside. The rect starts at y 60, so the area starts at 0;
            // placing the text any lower would make the loop read negative rows.
            var panel = new UIRectangle(rect.Min - new Vector2(60, 60), rect.Size + new Vector2(120, 120));
            int inside = 0, outside = 0;
            for (int y = (int)panel.Min.Y; y < (int)panel.Max.Y; y++)
            for (int x = (int)panel.Min.X; x < (int)panel.Max.X; x++)
            {
                if (!IsYellow(shot.GetPixel(x, y))) continue;
                if (rect.Contains(new Vector2(x, y))) inside++;
                else outside++;
            }
            Assert.True(inside > 2000, $"only {inside} text pixels inside the rect");
            Assert.True(outside <= 10, $"{outside} text pixels outside the rect");

            // A floating number: the colour tag's red, the white rest, a blue outline and a green shadow.
            var numberRect = number.Rect.GetScreenRect();
            int red = CountPixels(shot, numberRect, c => c.R > 0.8f && c.G < 0.3f && c.B < 0.3f);
            int white = CountPixels(shot, numberRect, c => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f);
            int outline = CountPixels(shot, numberRect, c => c.B > 0.7f && c.R < 0.3f && c.G < 0.4f);
            int shadow = CountPixels(shot, numberRect, c => c.G > 0.7f && c.R < 0.3f && c.B < 0.4f);
            Assert.True(red > 100 && white > 100 && outline > 100 && shadow > 30,
                $"red {red}, white {white}, outline {outline}, shadow {shadow} pixels");

            // The development inspector draws over the frame when shown, and takes the pointer over its window.
            var logged = new List<string>();
            // Messages are collected before the inspector is switched on, so that a failure while
            // it draws appears in the assertion's text.
            host.World.Log.MessageLogged += e => logged.Add(e.Message);
            host.InspectorShown = true;
            host.RunFrames(3);
            var inspected = Shot(host, "inspector.png");
            // Every fourth pixel is compared in both directions, 110 columns by 95 rows or 10,450
            // samples, so the limit asks for roughly a tenth of them to change.
            int changed = 0;
            for (int y = 300; y < 680; y += 4)
            for (int x = 20; x < 460; x += 4)
                if (!Near(inspected.GetPixel(x, y), shot.GetPixel(x, y))) changed++;
            Assert.True(changed > 1000, $"the inspector changed only {changed} sampled pixels {string.Join(" | ", logged)}");
        }
    }

    private static (OrbitCamera Orbit, Transform Blue) BuildWorld()
    {
        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.1f);
        // The orbit turns about the origin, where the red cube stands. The blue cube is 3 units to
        // the side, so a change of yaw carries it across the screen.
        var target = new SceneObject("Target").Transform;
        Cube("Red", Vector3.Zero, new Color(0.9f, 0.1f, 0.1f));
        var blue = Cube("Blue", new Vector3(3f, 0f, 0f), new Color(0.1f, 0.2f, 0.95f));
        var orbit = cameraObject.AddComponent<OrbitCamera>();
        // Without smoothing the yaw matches the drag as soon as it ends; with it, the exact
        // comparison could meet a view still on its way.
        orbit.SmoothMotion = false;
        orbit.SetTarget(target);
        orbit.IdealPitch = 20f;
        orbit.IdealDistance = 10f;
        orbit.Apply();
        return (orbit, blue);
    }

    private static Transform Cube(string name, Vector3 position, Color colour)
    {
        var cube = new SceneObject(name);
        cube.Transform.Position = position;
        cube.Transform.LocalScale = new Vector3(1.5f);
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.Material = new Material(colour);
        return cube.Transform;
    }

    private static (Button Button, UIText Text) BuildCanvas()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var buttonRect = Rect(canvas.Transform, "Button", new Vector2(40, 40), new Vector2(200, 80));
        var image = buttonRect.SceneObject.AddComponent<UIImage>();
        image.Color = new Color(0.9f, 0.9f, 0.9f);
        var button = buttonRect.SceneObject.AddComponent<Button>();
        button.PressedColor = new Color(0.3f, 0.3f, 0.3f);
        button.HighlightedColor = Color.White;

        var textRect = Rect(canvas.Transform, "Story", new Vector2(760, 60), new Vector2(360, 200));
        var text = textRect.SceneObject.AddComponent<UIText>();
        // The 38 full-width characters at size 32 fit about 11 to a line of 360, which makes about
        // four lines, above the three the test demands and within the height of 200.
        text.Text = "勇者踏上了旅程，森林里有很多蘑菇和草药。小心怪物！森林深处还有宝藏等待着你。";
        text.FontSize = 32;
        text.Wrap = true;
        text.Alignment = TextPivot.TopLeft;
        text.Color = new Color(1f, 0.9f, 0f);
        text.RaycastTarget = false;
        return (button, text);
    }

    private static UIRect Rect(Transform parent, string name, Vector2 lowerLeft, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<UIRect>();
        // With anchors and pivot at zero, the position is the lower-left corner measured from the
        // parent's, and the size is absolute. The button at (40, 40) sized (200, 80) thus spans 40
        // to 240 across and 40 to 120 up, which the fixed sample points in the test depend on.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = lowerLeft;
        rect.Size = size;
        return rect;
    }

    private Texture Shot(WindowHost host, string name)
    {
        var path = Path.Combine(m_Directory, name);
        Assert.True(host.SaveScreenshot(path));
        return TextureFiles.FromPng(File.ReadAllBytes(path))!;
    }

    /// <summary>
    /// The area is widened by 6 pixels because outline and shadow may fall outside the rect: the
    /// number's shadow is shifted by 4 and its outline is 2 wide.
    /// </summary>
    private static int CountPixels(Texture picture, UIRectangle rect, Func<Color, bool> match)
    {
        int count = 0;
        for (int y = (int)rect.Min.Y - 6; y < (int)rect.Max.Y + 6; y++)
        for (int x = (int)rect.Min.X - 6; x < (int)rect.Max.X + 6; x++)
            if (match(picture.GetPixel(x, y))) count++;
        return count;
    }

    /// <summary>
    /// Blue is judged mainly against the other channels, so a shaded face still counts: the cube's
    /// colour at half brightness, about (0.05, 0.1, 0.48), passes, while the grey background does
    /// not.
    /// </summary>
    private static bool IsBlue(Color c) => c.B > 0.3f && c.B > c.R + 0.2f && c.B > c.G + 0.1f;

    /// <summary>
    /// An edge pixel half covered by the text over the dark background, about (0.55, 0.5, 0.05),
    /// still counts as yellow. White fails on its blue channel.
    /// </summary>
    private static bool IsYellow(Color c) => c.R > 0.5f && c.G > 0.45f && c.B < 0.3f;

    /// <summary>
    /// The tolerance is about 15 of 255 levels in each channel, and alpha is ignored.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.06f && MathF.Abs(a.G - b.G) < 0.06f && MathF.Abs(a.B - b.B) < 0.06f;
}
