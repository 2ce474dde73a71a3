/*
 * Builds a headless world with one animated figure, so tests can request states and read the
 * outcome as a single number. The constructor sets up host, figure, arm and animator in that
 * order; a test then calls the animator, steps frames and compares the arm's x. Disposing the
 * fixture disposes the host it owns.
 */
using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Animation;

/// <summary>
/// A figure ("Figure" with a child "Arm") and a controller whose clips move the arm's x position to tell states
/// apart: Idle 0 (30 frames, looping), Run 1 (clip "RunClip", 15 frames, looping), Die 2 (20 frames, once),
/// and tool states Start/Fishing/Over/End at 10..13 on the "State" parameter.
/// </summary>
internal sealed class AnimationFixture : IDisposable
{
    /// <summary>
    /// State 0 matches no transition, so the figure stays in Idle until a test sets 1 to 4; with
    /// fade 0 the arm then jumps straight to 9 + State, such as 11 for 2.
    /// </summary>
    public const string Controller = """
        { "name": "Figure", "default": "Idle", "parameters": { "State": 0 },
          "states": [
            { "name": "Idle", "clip": { "name": "Idle", "frames": 30, "loop": true,
                "tracks": [ { "path": "Arm", "position": [[0, 0, 0]] } ],
                "events": [ { "name": "Step", "frame": 10 } ] } },
            { "name": "Run", "clip": { "name": "RunClip", "frames": 15, "loop": true,
                "tracks": [ { "path": "Arm", "position": [[1, 0, 0]] } ] } },
            { "name": "Die", "clip": { "name": "Die", "frames": 20,
                "tracks": [ { "path": "Arm", "position": [[2, 0, 0]] } ] } },
            { "name": "Start", "clip": { "frames": 30, "tracks": [ { "path": "Arm", "position": [[10, 0, 0]] } ] } },
            { "name": "Fishing", "clip": { "frames": 30, "tracks": [ { "path": "Arm", "position": [[11, 0, 0]] } ] } },
            { "name": "Over", "clip": { "frames": 30, "tracks": [ { "path": "Arm", "position": [[12, 0, 0]] } ] } },
            { "name": "End", "clip": { "frames": 30, "tracks": [ { "path": "Arm", "position": [[13, 0, 0]] } ] } }
          ],
          "transitions": [
            { "to": "Start", "when": { "State": 1 }, "fade": 0 },
            { "to": "Fishing", "when": { "State": 2 }, "fade": 0 },
            { "to": "Over", "when": { "State": 3 }, "fade": 0 },
            { "to": "End", "when": { "State": 4 }, "fade": 0 }
          ] }
        """;

    public AnimationFixture(string? controllerJson = null)
    {
        // One host frame lasts one clip frame, so 15 frames of time make one full Run loop.
        Host = new HeadlessHost { Step = 1.0 / 30.0 };
        Figure = new SceneObject("Figure", Host.World);
        Arm = new SceneObject("Arm", Host.World);
        Arm.Transform.SetParent(Figure.Transform, false);
        Animator = Figure.AddComponent<Animator>();
        Animator.Controller = Read(controllerJson ?? Controller);
    }

    public HeadlessHost Host { get; }

    public SceneObject Figure { get; }

    public SceneObject Arm { get; }

    public Animator Animator { get; }

    /// <summary>
    /// During a fade from Idle (0) to Run (1) this equals the fade's weight.
    /// </summary>
    public float ArmX => Arm.Transform.LocalPosition.X;

    /// <summary>
    /// No read options are passed, so clips must be written inline; a clip given by name would be
    /// refused.
    /// </summary>
    public static AnimationController Read(string json) =>
        AnimationControllerReader.Read(Encoding.UTF8.GetBytes(json), "test.json", "test");

    /// <summary>
    /// The first frame enters the default state at time 0, so 46 frames give 45 frames of clip
    /// time.
    /// </summary>
    public void Frames(int count) => Host.RunFrames(count);

    public void Dispose() => Host.Dispose();
}
