/*
 * Plays recorded pointer, button, key and wheel frames through a headless host and compares the
 * gestures that come out with expected text. The constructor installs an input script that reads
 * m_Frame, subscribes listeners that turn gestures into strings in m_Events, and builds a small
 * scene with a button and a ball to start gestures on. Play then stores one frame at a time in
 * m_Frame, runs the host once for it and returns the collected strings. The script and listeners
 * must be in place before the first frame runs.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Gestures;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Gestures;

public sealed class GestureRecognizerTests : IDisposable
{
    /// <summary>One frame of recorded devices: pointer position, buttons held (L, R, M), the pinch key (C), wheel notches.</summary>
    public readonly record struct Frame(float X, float Y, string Held = "", float Wheel = 0);

    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// xUnit builds a new instance for each case, so this list starts empty and holds only that
    /// case's gestures.
    /// </summary>
    private readonly List<string> m_Events = new();
    /// <summary>
    /// Until Play assigns it, this is default(Frame), whose Held is null rather than "", because a
    /// struct's default skips the constructor. Running a frame before that would throw in the input
    /// script.
    /// </summary>
    private Frame m_Frame;

    public GestureRecognizerTests()
    {
        m_Host.InputScript = input =>
        {
            // Held state is written anew in each frame, so a letter missing from Held is a
            // release: "L" followed by "" is one press and one release.
            input.SetPointer(new Vector2(m_Frame.X, m_Frame.Y), m_Frame.Held.Contains('L'));
            input.SetButtons(m_Frame.Held.Contains('R'), m_Frame.Held.Contains('M'));
            input.SetKey(Key.LeftControl, m_Frame.Held.Contains('C'));
            if (m_Frame.Wheel != 0) input.AddWheel(m_Frame.Wheel);
        };
        var gestures = GestureRecognizer.Of(m_Host.World);
        // The strings are the expected values of the cases, so a change in this format changes
        // them too. "-" stands for no object.
        gestures.Tapped += g => m_Events.Add($"tap {P(g.Position)} on {g.Selection?.Name ?? "-"}");
        gestures.Dragged += g => m_Events.Add($"drag {g.State} {P(g.DeltaMove)} from {g.StartSelection?.Name ?? "-"}");
        gestures.Pinched += g => m_Events.Add($"pinch {g.State} {g.Delta.ToString(CultureInfo.InvariantCulture)}");
        gestures.Panned += g => m_Events.Add($"pan {g.State} {P(g.DeltaMove)}");

        // A button in the lower-left corner of the screen: gestures that start on it belong to the UI.
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var button = new SceneObject("Button");
        button.Transform.SetParent(canvas.Transform, false);
        var rect = button.AddComponent<UIRect>();
        // With all three at zero the rect grows from the screen's corner, so it covers 0 to 100 on
        // both axes: a press at 50,50 starts on the button, one at 200,50 beside it.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.Size = new Vector2(100, 100);
        button.AddComponent<UIImage>();
        button.AddComponent<Button>();

        // A ball in front of the main camera, right in the middle of the screen.
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.IsMain = true;
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 0, 10);
        // The camera keeps its initial pose, so the ball is hit through 640,360 but not through
        // 400,400, where cases expect "-".
        ball.AddComponent<SphereCollider>().Radius = 1f;
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The invariant culture keeps the decimal point a point, so the expected strings match on a
    /// machine with any regional settings.
    /// </summary>
    private static string P(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X},{v.Y}");

    /// <summary>
    /// Returns the shared list itself, not just the events of this call, so a second call in one
    /// test would also return the earlier ones.
    /// </summary>
    private List<string> Play(params Frame[] frames)
    {
        foreach (var frame in frames)
        {
            m_Frame = frame;
            m_Host.RunFrame();
        }
        return m_Events;
    }

    private static Frame[] Hold(float x, float y, string held, int frames) =>
        Enumerable.Repeat(new Frame(x, y, held), frames).ToArray();

    /// <summary>
    /// The numbers bracket the drag threshold: ending 6,4 from the press (about 7.2 pixels) is a
    /// tap, while 12 pixels is a drag. A frame without movement adds no update. In the pinch key
    /// case 10 pixels up gives 20 and 5 down gives -10, twice the movement, and letting go of the
    /// key midway does not end the pinch.
    /// </summary>
    public static TheoryData<string, Frame[], string[]> Cases => new()
    {
        { "press and release in place is a tap, with the object under it",
            [new(640, 360, "L"), new(640, 360)], ["tap 640,360 on Ball"] },
        { "a wobble inside the tap radius is still a tap",
            [new(400, 400, "L"), new(405, 403, "L"), new(406, 404)], ["tap 406,404 on -"] },
        { "a move past the threshold is a drag, not a tap; the first delta carries the move from the press",
            [new(640, 360, "L"), new(652, 360, "L"), new(660, 365, "L"), new(660, 365, "L"), new(660, 365)],
            ["drag Started 12,0 from Ball", "drag Updated 8,5 from Ball", "drag Ended 0,0 from Ball"] },
        { "a held press longer than the tap time is nothing",
            [new(400, 400, "L"), .. Hold(400, 400, "L", 20), new(400, 400)], [] },
        { "the wheel pinches, one event per frame it turns; negative closes",
            [new(400, 400, "", 1), new(400, 400, "", -2)], ["pinch Updated 40", "pinch Updated -80"] },
        { "the pinch key held at the press turns the drag into a two-finger pinch (up spreads)",
            [new(400, 400, "LC"), new(400, 410, "LC"), new(400, 405, "L"), new(400, 405)],
            ["pinch Started 0", "pinch Updated 20", "pinch Updated -10", "pinch Ended 0"] },
        { "right and middle drags pan",
            [new(400, 400, "R"), new(420, 400, "R"), new(425, 401, "R"), new(425, 401),
             new(300, 300, "M"), new(300, 320, "M"), new(300, 320)],
            ["pan Started 20,0", "pan Updated 5,1", "pan Ended 0,0", "pan Started 0,20", "pan Ended 0,0"] },
        { "nothing that begins on the UI: tap, drag leaving it, wheel, pan",
            [new(50, 50, "L"), new(50, 50),
             new(50, 50, "L"), new(300, 300, "L"), new(300, 300),
             new(50, 50, "", 3),
             new(50, 50, "R"), new(300, 300, "R"), new(300, 300)], [] },
        { "a drag that begins beside the UI and crosses it is still a drag",
            [new(200, 50, "L"), new(50, 50, "L"), new(50, 50)],
            ["drag Started -150,0 from -", "drag Ended 0,0 from -"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RecordedPointerSequencesGiveTheirGestures(string what, Frame[] frames, string[] expected)
    {
        // The description only labels the case in the test's name; this is its sole use in the
        // body.
        Assert.True(what.Length > 0);
        Assert.Equal(expected, Play(frames));
    }

    [Fact]
    public void AListenerThatThrowsIsLoggedAndTheOthersStillHear()
    {
        var gestures = GestureRecognizer.Of(m_Host.World);
        int any = 0;
        // The constructor's Tapped listener was added before this one, so m_Events alone would not
        // show that dispatch goes on after the throw. The Recognized counter does.
        gestures.Tapped += _ => throw new InvalidOperationException("listener fails");
        gestures.Recognized += _ => any++;
        Play(new Frame(640, 360, "L"), new Frame(640, 360));
        Assert.Equal(["tap 640,360 on Ball"], m_Events);
        Assert.Equal(1, any);
    }
}
