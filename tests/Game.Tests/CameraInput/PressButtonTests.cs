using System.Numerics;
using Engine.UI;
using GameFramwork;

namespace Game.Tests.CameraInput;

public sealed class PressButtonTests : PointerFixture
{
    private readonly PressButton m_Button;
    private readonly List<string> m_Events = new();
    private readonly List<float> m_LongPressTimes = new();

    public PressButtonTests()
    {
        var rect = Rect(Canvas.Transform, "Skill", new Vector2(100, 100), new Vector2(100, 100));
        rect.SceneObject.AddComponent<UIImage>();
        m_Button = rect.SceneObject.AddComponent<PressButton>();
        m_Button.OnClick.AddListener(() => m_Events.Add("click"));
        m_Button.OnRelease.AddListener(() => m_Events.Add("release"));
        m_Button.OnLongPress.AddListener(() => m_LongPressTimes.Add(World.Clock.FixedTime));
    }

    /// <summary>Presses on the button, holds for <paramref name="seconds"/> of game time, releases at (x, y).</summary>
    private (float Pressed, float Released) Hold(float seconds, float x = 150, float y = 150)
    {
        Pointer(150, 150, true);
        float pressed = World.Clock.Time;
        while (World.Clock.Time - pressed < seconds) Pointer(150, 150, true);
        Pointer(x, y, false);
        return (pressed, World.Clock.Time);
    }

    [Fact]
    public void AHoldRaisesLongPressAtEveryFixedStepPastTheHoldTimeThenOnlyRelease()
    {
        var (pressed, released) = Hold(2f);

        float step = World.Clock.FixedDeltaTime;
        Assert.InRange(m_LongPressTimes[0] - pressed, 0.6f, 0.6f + step + 1e-4f);
        for (int i = 1; i < m_LongPressTimes.Count; i++) Assert.Equal(step, m_LongPressTimes[i] - m_LongPressTimes[i - 1], 4);
        Assert.True(m_LongPressTimes[^1] <= released + 1e-4f);
        Assert.Equal(["release"], m_Events);

        // Released: no more long presses.
        int count = m_LongPressTimes.Count;
        for (int i = 0; i < 30; i++) Pointer(150, 150, false);
        Assert.Equal(count, m_LongPressTimes.Count);
    }

    [Theory]
    [InlineData(0f, 150, 150, "click release")]    // a tap on the button
    [InlineData(0.3f, 150, 150, "click release")]  // short of the hold time
    [InlineData(0f, 400, 400, "release")]          // slid off before release
    [InlineData(1f, 400, 400, "release")]          // a long press that ends outside
    [InlineData(1f, 150, 150, "release")]          // a long press that ends on it
    public void OnlyAShortPressReleasedOverTheButtonClicks(float seconds, float x, float y, string expected)
    {
        Hold(seconds, x, y);
        Assert.Equal(expected, string.Join(' ', m_Events));
    }

    /// <summary>A parent that scrolls: it takes drags that begin on its children.</summary>
    public sealed class Scroller : Engine.Core.Component, IDragHandler
    {
        public void OnDrag(PointerEventData data) { }
    }

    [Fact]
    public void APressAParentTakesOverAsADragIsReleasedWithoutAClick()
    {
        m_Button.Transform.Parent!.SceneObject.AddComponent<Scroller>();
        Pointer(150, 150, true);
        Pointer(150, 130, true);   // past the drag threshold, still over the button
        Pointer(150, 130, false);
        Assert.Equal(["release"], m_Events);
    }

    [Fact]
    public void SubmitClicksOnlyWhenInteractable()
    {
        m_Button.Press();
        m_Button.Interactable = false;
        m_Button.Press();
        Hold(0f);
        Assert.Equal(["click"], m_Events);
        Assert.Empty(m_LongPressTimes);
    }
}
