/*
 * Checks the behaviour over time of buttons, toggles and scroll views: long presses, hover tints,
 * groups and dragged content. Simulated pointer calls move the clock forward as they go, so
 * holding a press means repeating the same call. Listeners write into lists that are compared in
 * order, and these lists keep growing through a test. Positions are in screen pixels with y
 * upwards, and the expected scroll offsets follow from the distances dragged.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SelectableTests : UIFixture
{
    [Fact]
    public void AHeldPressRaisesLongPressAtEveryFixedStepAfterItsTimeAndThenNoClick()
    {
        var canvas = MakeCanvas();
        var (button, _) = MakeButton(canvas.Transform, "Skill", new Vector2(100, 100), new Vector2(100, 100));
        button.LongPressTime = 0.6f;
        var events = new List<string>();
        var longPressTimes = new List<float>();
        button.OnClick.AddListener(() => events.Add("click"));
        button.OnRelease.AddListener(() => events.Add("release"));
        // Takes the fixed clock, since the calls come from fixed steps and several of them may
        // fall into one frame.
        button.OnLongPress.AddListener(() => longPressTimes.Add(World.Clock.FixedTime));

        // A short tap: click, then release.
        Tap(150, 150);
        Assert.Equal(["click", "release"], events);
        Assert.Empty(longPressTimes);

        // Held for two seconds.
        Pointer(150, 150, true);
        float pressed = World.Clock.Time;
        while (World.Clock.Time - pressed < 2f) Pointer(150, 150, true);
        Pointer(150, 150, false);
        float released = World.Clock.Time;             // that frame's fixed steps still saw the press

        float step = World.Clock.FixedDeltaTime;
        // The first call comes after more than 0.6 s, at the next fixed step, so it may be late by
        // up to one step.
        Assert.True(longPressTimes[0] - pressed > 0.6f && longPressTimes[0] - pressed <= 0.6f + step + 1e-4f);
        for (int i = 1; i < longPressTimes.Count; i++) Assert.Equal(step, longPressTimes[i] - longPressTimes[i - 1], 4);
        Assert.True(longPressTimes[^1] <= released + 1e-4f);
        // Two seconds less the 0.6 s of waiting leave 1.4 s of steps. The slack of two covers the
        // hold ending on a whole frame and the rounding at both ends.
        Assert.InRange(longPressTimes.Count, (int)((2f - 0.6f) / step) - 2, (int)((2f - 0.6f) / step) + 2);
        // The long hold adds a "release" but no "click"; the first two entries are from the tap.
        Assert.Equal(["click", "release", "release"], events);
    }

    [Fact]
    public void HoverHighlightsAndDisabledWins()
    {
        var canvas = MakeCanvas();
        var (button, image) = MakeButton(canvas.Transform, "Button", new Vector2(100, 100), new Vector2(100, 100));
        Pointer(150, 150, false);
        Assert.True(button.IsHovered);
        Assert.Equal(button.HighlightedColor, image.StateTint);
        Pointer(50, 50, false);
        Assert.Equal(button.NormalColor, image.StateTint);
        button.Interactable = false;
        // The pointer is over the button again, which would highlight it if it were not disabled.
        Pointer(150, 150, false);
        Assert.Equal(button.DisabledColor, image.StateTint);
    }

    [Fact]
    public void TogglesFlipOnClickAndAGroupKeepsOneOn()
    {
        var canvas = MakeCanvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var rect = MakeRect(canvas.Transform, $"Tab{i}", new Vector2(100 * i, 0), new Vector2(90, 50));
            rect.SceneObject.AddComponent<UIImage>();
            var check = MakeRect(rect.Transform, "Check", Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<UIImage>();
            check.RaycastTarget = false;
            var toggle = rect.SceneObject.AddComponent<Toggle>();
            toggle.Graphic = check;
            toggle.Group = group;
            // Set before the listener is added, so the starting state does not appear in changes.
            toggle.IsOn = i == 0;
            // A for loop has one variable for all its rounds; without this copy each listener
            // would report 3.
            int index = i;
            toggle.OnValueChanged.AddListener(on => changes.Add($"{index}:{on}"));
            toggles[i] = toggle;
        }
        m_Host.RunFrame();
        Assert.False(toggles[1].Graphic!.Enabled);

        Tap(150, 25);
        // Tab1 covers x from 100 to 190. The group switches the old toggle off before the new one
        // reports that it is on.
        Assert.Equal(["0:False", "1:True"], changes);
        Assert.True(toggles[1].Graphic!.Enabled);
        Tap(150, 25);                                   // the last one on stays on
        Assert.True(toggles[1].IsOn);
        // The same tap that had no effect on the last active toggle can now switch it off, leaving
        // the group with none.
        group.AllowSwitchOff = true;
        Tap(150, 25);
        Assert.Null(group.ActiveToggle);
    }

    [Fact]
    public void AScrollViewFollowsTheDragInsideItsRangeAndGlidesOn()
    {
        var canvas = MakeCanvas();
        var viewport = MakeRect(canvas.Transform, "Viewport", new Vector2(100, 100), new Vector2(200, 300));
        viewport.SceneObject.AddComponent<UIImage>();
        viewport.SceneObject.AddComponent<UIMask>();
        // The content is 1000 high in a viewport of 300, so -700 lines up their top edges, which
        // is offset 0.
        var content = MakeRect(viewport.Transform, "Content", new Vector2(0, -700), new Vector2(200, 1000));
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        var (item, _) = MakeButton(content.Transform, "Item", new Vector2(0, 900), new Vector2(200, 100));
        int clicks = 0;
        item.OnClick.AddListener(() => clicks++);
        scroll.Inertia = false;

        // The item lies at y from 300 to 400 on the screen, so this press starts on it.
        Pointer(200, 350, true);
        Pointer(200, 400, true);
        Pointer(200, 500, true);
        Pointer(200, 500, false);
        Assert.Equal(0, clicks);                        // the drag took the item's press
        // The full way from the press counts, 500 - 350 = 150, including the part before the drag
        // began, and the content moves from -700 to -550.
        Assert.Equal(150f, scroll.Offset.Y, 3);
        Assert.Equal(new Vector2(0, -550), content.AnchoredPosition);

        // Dragging far past the end stops at the end: the content is 700 taller than the viewport.
        for (int i = 0; i < 3; i++)
        {
            // Each round drags 280 up. Three rounds from 150 would reach 990, well past the limit
            // of 700.
            Pointer(200, 110, true);
            for (int y = 110; y <= 390; y += 20) Pointer(200, y, true);
            Pointer(200, 390, false);
        }
        Assert.Equal(700f, scroll.Offset.Y, 3);
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
        scroll.Inertia = true;
        Pointer(200, 390, true);
        Pointer(200, 250, true);
        Pointer(200, 150, true);
        Pointer(200, 150, false);                       // let go while moving down
        float atRelease = scroll.Offset.Y;
        m_Host.RunFrames(30);
        // With inertia the offset goes on falling after the release, but it must not pass the
        // start of the content at 0.
        Assert.True(scroll.Offset.Y < atRelease && scroll.Offset.Y >= 0);
        Assert.InRange(scroll.NormalizedPosition.Y, 0f, 1f);
    }
}
