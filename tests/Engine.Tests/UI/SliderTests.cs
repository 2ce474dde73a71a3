using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SliderTests : UIFixture
{
    /// <summary>A 400×20 track at (100, 100) with a fill area, a fill and a handle, as a bar is usually made.</summary>
    private Slider MakeSlider(SliderDirection direction = SliderDirection.LeftToRight)
    {
        var canvas = MakeCanvas();
        var track = MakeRect(canvas.Transform, "Slider", new Vector2(100, 100), new Vector2(400, 20));
        track.SceneObject.AddComponent<UIImage>();
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.Direction = direction;
        var area = MakeRect(track.Transform, "Fill Area", Vector2.Zero, Vector2.Zero);
        area.Stretch();
        var fill = MakeRect(area.Transform, "Fill", Vector2.Zero, Vector2.Zero);
        fill.Stretch();
        fill.SceneObject.AddComponent<UIImage>().RaycastTarget = false;
        var handle = MakeRect(area.Transform, "Handle", Vector2.Zero, new Vector2(10, 0));
        handle.AnchorMin = new Vector2(0, 0);
        handle.AnchorMax = new Vector2(0, 1);
        handle.Pivot = new Vector2(0.5f, 0.5f);
        slider.Fill = fill;
        slider.Handle = handle;
        return slider;
    }

    [Fact]
    public void TheValueFollowsAPressAndADragAndTheFillAndHandleShowIt()
    {
        var slider = MakeSlider();
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        Pointer(200, 110, true);           // a quarter along: the value jumps there at the press
        Assert.Equal(0.25f, slider.Value, 3);
        Pointer(203, 110, true);           // follows at once, without waiting for the drag threshold
        Assert.Equal(0.2575f, slider.Value, 3);
        Pointer(400, 300, true);           // off the track vertically still counts along it
        Assert.Equal(0.75f, slider.Value, 3);
        Pointer(900, 110, true);           // past the end: clamped
        Pointer(900, 110, false);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(4, values.Count);

        slider.Value = 0.5f;
        var fill = slider.Fill!.GetScreenRect();
        Assert.Equal(new UIRectangle(new Vector2(100, 100), new Vector2(200, 20)), fill);
        Assert.Equal(300f, slider.Handle!.GetScreenRect().Center.X, 3);

        slider.Value = 3f;                 // clamped at the next layout, without raising
        slider.Fill.GetScreenRect();
        World.RunFrame();
        Assert.Equal(1f, slider.Value);
        Assert.Equal(4, values.Count);
    }

    [Fact]
    public void AReversedOrVerticalSliderCountsFromItsOtherEdge()
    {
        var slider = MakeSlider(SliderDirection.RightToLeft);
        Pointer(200, 110, true);
        Pointer(200, 110, false);
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(new UIRectangle(new Vector2(200, 100), new Vector2(300, 20)), slider.Fill!.GetScreenRect());

        slider.Interactable = false;
        Pointer(450, 110, true);
        Pointer(450, 110, false);
        Assert.Equal(0.75f, slider.Value, 3);
    }
}
