using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Framework;
using GameFramwork;
using HotScripts.Screens;

namespace Game.Tests.Screens;

/// <summary>
/// The player-event button floating beside the path keeps clear of the level display's panels and buttons, so a
/// player can always press it; and where it does lie under one, a click goes to what is drawn on top only.
/// </summary>
[Collection("GameStatics")]
public sealed class EventButtonPlacementTests : HostedTest
{
    private Vector2 m_Pointer;
    private bool m_Held;

    public EventButtonPlacementTests()
    {
        Host.InputScript = input => input.SetPointer(m_Pointer, m_Held);
    }

    [Theory]
    [MemberData(nameof(ScreenLayoutTests.WindowSizes), MemberType = typeof(ScreenLayoutTests))]
    public void AButtonWantedUnderAnyPanelOfTheDisplayIsPlacedClearOfThemAllAndTakesItsClick(int width, int height)
    {
        Host.World.Rendering.Screen.SetSize(width, height);
        ScreenSet.UseShippedTextsAndFonts(Host.World);
        var hud = ScreenView.Create<LevelHudView>(Host.World, LevelHudView.Order, shown: true);
        var (button, anchor, clicks) = FloatingButton();
        Host.RunFrame();
        var panels = LevelHudView.ReservedNames.Select(n => (n, Rect(hud.SceneObject.FindChild(n)!))).ToList();
        foreach (var (name, panel) in panels)
        {
            // Wanted at the middle of the panel and at a corner of it.
            foreach (var at in new[] { panel.Center, panel.Min + new Vector2(4, 4), panel.Max - new Vector2(4, 4) })
            {
                Place(anchor, at);
                Host.RunFrames(2);
                var box = Rect(button.SceneObject.FindChild("Button")!);
                foreach (var (other, rect) in panels)
                {
                    var overlap = UIRectangle.Intersect(box, rect);
                    Assert.True(overlap.Width <= 0 || overlap.Height <= 0,
                        $"{width}×{height}: wanted at {at} in {name}, the button {box} lies over {other} {rect}");
                }
                Assert.True(box.Min.X >= -0.5f && box.Min.Y >= -0.5f && box.Max.X <= width + 0.5f && box.Max.Y <= height + 0.5f,
                    $"{width}×{height}: wanted at {at} in {name}, the button {box} leaves the screen");
            }
        }
        // Where it ended up, it takes the click.
        int before = clicks.Count;
        Click(Rect(button.SceneObject.FindChild("Button")!).Center);
        Assert.Equal(before + 1, clicks.Count);
    }

    [Fact]
    public void AClickOnAButtonUnderThePanelsGoesToTheDisplaysButtonOnTopOnly()
    {
        Host.World.Rendering.Screen.SetSize(1280, 720);
        ScreenSet.UseShippedTextsAndFonts(Host.World);
        var hud = ScreenView.Create<LevelHudView>(Host.World, LevelHudView.Order, shown: true);
        var (button, anchor, clicks) = FloatingButton();
        int settings = 0;
        hud.Settings!.OnClick.AddListener(() => settings++);
        // Without the display's boxes the button may go under its settings button.
        ReservedScreenAreas.Of(Host.World).Release(hud);
        var target = Rect(hud.Settings.SceneObject).Center;
        Place(anchor, target);
        Host.RunFrames(2);
        Assert.True(Rect(button.SceneObject.FindChild("Button")!).Contains(target));
        for (int i = 0; i < 3; i++) Click(target);
        Assert.Equal((3, 0), (settings, clicks.Count));
    }

    /// <summary>A floating button as the pool hands it out: on the world-space canvas, shown, with a main camera to
    /// follow its anchor through.</summary>
    private (PlayerEventAdapter Button, Transform Anchor, List<int> Clicks) FloatingButton()
    {
        var eye = new SceneObject("Eye", Host.World);
        eye.AddComponent<Camera>().IsMain = true;
        // As the level's scene has it: in front of an orthographic UI camera, drawn under the display.
        var uiCamera = new SceneObject("UICamera", Host.World).AddComponent<Camera>();
        uiCamera.Orthographic = true;
        uiCamera.Depth = 10;
        var canvas = new SceneObject("DuiCanvas", Host.World);
        var dui = canvas.AddComponent<Canvas>();
        dui.SortingOrder = 1;
        dui.ReferenceHeight = 720;
        dui.ReferenceWidth = 1280;
        dui.Camera = uiCamera;
        dui.PlaneDistance = 50;
        var root = new SceneObject("PlayerEventAdapter", Host.World);
        root.Transform.SetParent(canvas.Transform, false);
        root.AddComponent<UIRect>().Size = new Vector2(96, 96);
        var face = new SceneObject("Button", Host.World);
        face.Transform.SetParent(root.Transform, false);
        face.AddComponent<UIRect>().Size = new Vector2(96, 96);
        face.AddComponent<UIImage>().RaycastTarget = true;
        var pressed = face.AddComponent<Button>();
        var adapter = root.AddComponent<PlayerEventAdapter>();
        var anchor = new SceneObject("Anchor", Host.World).Transform;
        adapter.SetAnchorTransform(anchor);
        adapter.IsVisiable = true;
        var clicks = new List<int>();
        pressed.OnClick.AddListener(() => clicks.Add(Host.World.Clock.FrameCount));
        return (adapter, anchor, clicks);
    }

    /// <summary>The anchor put where the camera sees it at screen point <paramref name="screen"/>.</summary>
    private static void Place(Transform anchor, Vector2 screen)
    {
        var ray = Camera.Main!.ScreenPointToRay(screen);
        anchor.Position = ray.Origin + ray.Direction * 20f;
    }

    private void Click(Vector2 at)
    {
        m_Pointer = at;
        Host.RunFrame();
        m_Held = true;
        Host.RunFrame();
        m_Held = false;
        Host.RunFrame();
    }

    private static UIRectangle Rect(SceneObject obj) => obj.GetComponent<UIRect>()!.GetScreenRect();
}
