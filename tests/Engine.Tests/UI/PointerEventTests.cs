/*
 * Drives a simulated pointer over small canvases and checks which object receives each press,
 * click, drag and drop, and which tint a button shows. Tap and Pointer give a screen position with
 * y growing upwards; Pointer also says whether the button is held and advances the clock, so a
 * series of calls is a gesture played over frames. Tests of clicks count them with listeners on a
 * button, while tests of drags attach a Recorder and compare its list of events. State carries on
 * from one step to the next within a test, so expected counts and lists include what earlier steps
 * added.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerEventTests : UIFixture
{
    /// <summary>Writes every pointer event it receives, with the positions and objects the data carries.</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Filled in step with Events by Add, so one index stands for the same event in both lists.
        /// </summary>
        public readonly List<PointerEventData> Data = new();

        private void Add(string what, PointerEventData d)
        {
            Events.Add($"{what} {d.Position.X},{d.Position.Y}");
            Data.Add(d);
        }

        public void OnPointerDown(PointerEventData d) => Add("down", d);
        public void OnPointerUp(PointerEventData d) => Add("up", d);
        public void OnPointerClick(PointerEventData d) => Add("click", d);
        public void OnBeginDrag(PointerEventData d) => Add("begin", d);
        /// <summary>
        /// The world position goes into the text before the screen position. On the canvas used
        /// here the two are equal, which gives "drag 170,150 170,150".
        /// </summary>
        public void OnDrag(PointerEventData d) => Add($"drag {d.WorldPosition.X},{d.WorldPosition.Y}", d);
        /// <summary>
        /// With nothing under the pointer the name is null and adds no text, so the entry reads
        /// "end over" followed by the position.
        /// </summary>
        public void OnEndDrag(PointerEventData d) => Add($"end over {d.ObjectUnderPointer?.Name}", d);
        public void OnDrop(PointerEventData d) => Add("drop", d);
    }

    [Fact]
    public void AClickUnderThePointerReachesTheClickListAndOneBesideItDoesNot()
    {
        var canvas = MakeCanvas();
        var (button, _) = MakeButton(canvas.Transform, "Button", new Vector2(100, 100), new Vector2(200, 80));
        var clicks = new List<string>();
        void First() => clicks.Add("first");
        button.OnClick.AddListener(First);
        // Stands between two working listeners: "second" can only be recorded if the exception
        // does not stop the rest of the list.
        button.OnClick.AddListener(() => throw new InvalidOperationException("a listener that fails"));
        button.OnClick.AddListener(() => clicks.Add("second"));

        Tap(150, 120);
        Assert.Equal(["first", "second"], clicks);

        Tap(99, 120);                   // just beside it
        Tap(150, 181);                  // just above it
        Assert.Equal(2, clicks.Count);

        // Pressed on it, released beside it: no click. Pressed beside, released on it: none either.
        Pointer(150, 120, true);
        // A click needs press and release on the same button, so each half is tried alone. The
        // count of 2 is still that of the very first tap.
        Pointer(400, 400, false);
        Pointer(400, 400, true);
        Pointer(150, 120, false);
        Assert.Equal(2, clicks.Count);

        // Passing First again makes a new delegate, but it equals the one added because method and
        // captured state are the same. A lambda written out again would not match.
        button.OnClick.RemoveListener(First);
        // Just inside the far corner: the button covers x from 100 to 300 and y from 100 to 180.
        Tap(299, 179);
        Assert.Equal(["first", "second", "second"], clicks);
    }

    [Fact]
    public void TheTopmostGraphicWinsBySortingOrderThenHierarchyOrder()
    {
        var low = MakeCanvas("Low", sortingOrder: 5);
        var high = MakeCanvas("High", sortingOrder: 10);
        // Made first but sorted above: the higher sorting order is on top whatever the creation order.
        var (top, _) = MakeButton(high.Transform, "Top", new Vector2(0, 0), new Vector2(100, 100));
        var (below, _) = MakeButton(low.Transform, "Below", new Vector2(0, 0), new Vector2(200, 200));
        var hits = new List<string>();
        top.OnClick.AddListener(() => hits.Add("top"));
        below.OnClick.AddListener(() => hits.Add("below"));

        // Both buttons cover (50, 50), but only Below reaches (150, 150), so the second tap shows
        // that Top blocks no more than its own area.
        Tap(50, 50);
        Tap(150, 150);
        Assert.Equal(["top", "below"], hits);

        // In one canvas, a later sibling draws over an earlier one, and a child over its parent.
        var (later, _) = MakeButton(low.Transform, "Later", new Vector2(150, 150), new Vector2(40, 40));
        later.OnClick.AddListener(() => hits.Add("later"));
        var child = MakeRect(below.Transform, "Child", new Vector2(10, 150), new Vector2(20, 20));
        child.SceneObject.AddComponent<UIImage>();
        // Later and Below both cover (160, 160), and Top ends at 100, so only the order inside the
        // low canvas decides here.
        Tap(160, 160);
        Tap(15, 155); // the child has no handler: the click goes up to "Below"
        Assert.Equal(["top", "below", "later", "below"], hits);
        // Drops the high canvas from 10 to 0, under the 5 of the other one, so the same point that
        // gave "top" before now gives "below".
        high.SortingOrder = 0;
        Tap(50, 50);
        Assert.Equal("below", hits[^1]);
    }

    [Fact]
    public void AGraphicThatIsNoRaycastTargetLetsThePointerThrough()
    {
        var canvas = MakeCanvas();
        var (button, _) = MakeButton(canvas.Transform, "Button", new Vector2(100, 100), new Vector2(200, 80));
        // Made after the button in the same canvas, so it lies on top of it and takes the pointer
        // over the whole 1280 × 720 area.
        var cover = MakeRect(canvas.Transform, "Cover", new Vector2(0, 0), new Vector2(1280, 720));
        var coverImage = cover.SceneObject.AddComponent<UIImage>();
        coverImage.Color = Color.Clear;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Tap(150, 120);
        Assert.Equal(0, clicks); // an invisible image still catches the pointer
        coverImage.RaycastTarget = false;
        Tap(150, 120);
        Assert.Equal(1, clicks);
        Assert.Equal(button.SceneObject, UISystem.Of(World).ObjectUnderPointer);

        // A touch area draws nothing and still catches the pointer.
        var area = MakeRect(canvas.Transform, "Area", new Vector2(140, 110), new Vector2(20, 20)).SceneObject.AddComponent<UIRaycastArea>();
        Tap(150, 120);
        Assert.Equal(1, clicks);
        Assert.Equal(area.SceneObject, UISystem.Of(World).ObjectUnderPointer);
        // Meshes are looked at after preparing the canvas for drawing, so an empty one here means
        // that the area made no vertices, not that it was not built yet.
        area.Canvas!.PrepareForDrawing();
        Assert.Empty(area.Mesh.Vertices);
    }

    [Fact]
    public void ANonInteractableButtonIgnoresClicksAndShowsItsLook()
    {
        var canvas = MakeCanvas();
        var (button, image) = MakeButton(canvas.Transform, "Button", new Vector2(100, 100), new Vector2(200, 80));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Pointer(150, 120, true);
        Assert.Equal(button.PressedColor, image.StateTint);
        Pointer(150, 120, false);
        Assert.Equal(button.HighlightedColor, image.StateTint);     // released, and still under the pointer
        Pointer(500, 500, false);
        Assert.Equal(button.NormalColor, image.StateTint);

        // With a fade the look moves there over the fade's unscaled time (frames of 1/30 s here).
        button.FadeDuration = 0.1f;
        // Four held frames of 1/30 s make about 0.133 s, which is more than the fade of 0.1 s. The
        // first frame covers at most a third of it, so the tint cannot have arrived yet.
        Pointer(150, 120, true);
        Assert.NotEqual(button.PressedColor, image.StateTint);
        Pointer(150, 120, true);
        Pointer(150, 120, true);
        Pointer(150, 120, true);
        // Compared as bytes, so a tiny rounding difference left by the fade does not fail the
        // test.
        Assert.Equal(button.PressedColor.ToBytes(), image.StateTint.ToBytes());
        Pointer(150, 120, false);
        Assert.Equal(2, clicks);

        button.Interactable = false;
        // Without a fade the disabled tint is in place right after the tap, with no extra frames
        // to wait for.
        button.FadeDuration = 0f;
        Tap(150, 120);
        // A press made by code is refused just like one by the pointer: the count stays at the 2
        // clicks made before.
        button.Press();
        Assert.Equal(2, clicks);
        Assert.Equal(button.DisabledColor, image.StateTint);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void AZeroScaleHidesAnObjectAndItsChildrenAndStopsTheirEvents()
    {
        var canvas = MakeCanvas();
        var panel = MakeRect(canvas.Transform, "Panel", new Vector2(0, 0), new Vector2(400, 400));
        var (button, image) = MakeButton(panel.Transform, "Button", new Vector2(100, 100), new Vector2(200, 80));
        var behind = MakeButton(canvas.Transform, "Behind", new Vector2(0, 0), new Vector2(50, 50));
        // Moved first, it draws behind the panel. It covers only 0 to 50, so it is not what the
        // pointer finds at (150, 120).
        behind.Button.Transform.SetAsFirstSibling();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        panel.Transform.LocalScale = Vector3.Zero;
        Tap(150, 120);
        canvas.PrepareForDrawing();
        Assert.False(image.IsVisible);
        Assert.Empty(image.Mesh.Vertices);
        // The panel has no graphic of its own and its button is scaled away, so nothing is left
        // under the pointer.
        Assert.Null(UISystem.Of(World).ObjectUnderPointer);

        panel.Transform.LocalScale = Vector3.One;
        Tap(150, 120);
        canvas.PrepareForDrawing();
        // One click in all, from this second tap; the tap at zero scale added none.
        Assert.Equal(1, clicks);
        Assert.True(image.IsVisible);
        Assert.Equal(4, image.Mesh.Vertices.Count);
    }

    [Fact]
    public void DragEventsComeInOrderWithPositionsAndTheObjectsUnderThePointer()
    {
        var canvas = MakeCanvas();
        var item = MakeRect(canvas.Transform, "Item", new Vector2(100, 100), new Vector2(100, 100));
        item.SceneObject.AddComponent<UIImage>();
        var recorder = item.SceneObject.AddComponent<Recorder>();
        var target = MakeRect(canvas.Transform, "Target", new Vector2(600, 100), new Vector2(100, 100));
        target.SceneObject.AddComponent<UIImage>();
        var drops = target.SceneObject.AddComponent<Recorder>();

        Pointer(150, 150, true);
        Pointer(155, 150, true);   // within the drag threshold: nothing yet
        Pointer(170, 150, true);   // past it: the drag begins, and the first move goes with it
        Pointer(170, 150, true);   // held still: no drag event
        Pointer(400, 160, true);
        // Target covers x from 600 to 700 and y from 100 to 200, so the release that follows is
        // over it and the drop goes there.
        Pointer(650, 150, true);
        Pointer(650, 150, false);

        Assert.Equal(
        [
            "down 150,150", "begin 170,150", "drag 170,150 170,150", "drag 400,160 400,160", "drag 650,150 650,150",
            "up 650,150", "end over Target 650,150",
        ], recorder.Events);
        Assert.Equal(["drop 650,150"], drops.Events);
        // The last event is the end of the drag. Its data still holds the point and object of the
        // press, while the object under the pointer is already the target.
        var data = recorder.Data[^1];
        Assert.Equal(new Vector2(150, 150), data.PressPosition);
        Assert.Equal(item.SceneObject, data.PointerPress);
        Assert.Equal(item.SceneObject, data.PointerDrag);
        Assert.Equal(target.SceneObject, data.ObjectUnderPointer);
        Assert.DoesNotContain(recorder.Events, e => e.StartsWith("click"));
    }

    [Fact]
    public void ADragTakenByAParentEndsTheChildsPressWithoutAClick()
    {
        var canvas = MakeCanvas();
        var list = MakeRect(canvas.Transform, "List", new Vector2(0, 0), new Vector2(600, 600));
        list.SceneObject.AddComponent<UIImage>();
        var dragger = list.SceneObject.AddComponent<Recorder>();
        dragger.Enabled = false; // no handler yet: the button alone takes the press
        var (button, image) = MakeButton(list.Transform, "Button", new Vector2(100, 100), new Vector2(200, 80));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        dragger.Enabled = true;
        // The button, being the deeper object, takes the press, so the list records no "down" or
        // "up", only the drag it takes over.
        Pointer(150, 120, true);
        Assert.True(button.IsPressed);
        Pointer(150, 200, true);
        // Back over the button, where press and release would make a click if the 80 pixel move
        // had not become the list's drag. It is also why the button ends highlighted.
        Pointer(150, 120, false);
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(button.HighlightedColor, image.StateTint);
        // Dropped over its own child: the drop goes up to the list itself.
        Assert.Equal(["begin 150,200", "drag 150,200 150,200", "drop 150,120", "end over Button 150,120"], dragger.Events);
    }
}
