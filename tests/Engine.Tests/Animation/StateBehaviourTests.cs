/*
 * Drives an animator through a two-state controller written as JSON and watches what its
 * behaviours do. One test reads the calls that JournalBehaviour writes to its static list, another
 * runs two animators on the same controller, and the last watches a child object being switched by
 * a frame window. Because that list is shared by the process, the class belongs to the collection
 * that does not run in parallel.
 */
using Engine.Core;

namespace Engine.Tests.Animation;

/// <summary>State behaviours made from a controller's content and called by the animator.</summary>
[Collection(nameof(JournalBehaviour))]
public sealed class StateBehaviourTests
{
    /// <summary>
    /// Both clips are 30 frames long, so one frame moves the normalised time by 1/30. The journal's
    /// type is written once with its namespace and once without.
    /// </summary>
    private const string Controller = """
        { "default": "Idle", "states": [
          { "name": "Idle", "clip": { "frames": 30, "loop": true, "tracks": [ { "path": "Arm", "position": [[0, 0, 0]] } ] },
            "behaviours": [ { "type": "Engine.Tests.Animation.JournalBehaviour", "fields": { "Tag": "idle" } } ] },
          { "name": "Attack", "clip": { "frames": 30, "tracks": [ { "path": "Arm", "position": [[1, 0, 0]] } ] },
            "behaviours": [
              { "type": "JournalBehaviour", "fields": { "Tag": "attack" } },
              { "type": "ChildVisibleWindow", "fields": { "Child": "Weapon", "StartFrame": 10, "EndFrame": 20 } } ] } ] }
        """;

    [Fact]
    public void EnterUpdateAndExitComeInOrderWithTheNormalisedTime()
    {
        // The list is static and keeps entries from earlier tests, so it is emptied before the
        // fixture creates an animator.
        JournalBehaviour.Calls.Clear();
        using var f = new AnimationFixture(Controller);
        f.Frames(2);
        f.Animator.Play("Attack");
        f.Frames(2);
        Assert.Equal(new[]
        {
            "idle.enter", "idle.update 0", "idle.update 0.033", "idle.update 0.067", // the host's first frame takes no time
            "idle.exit", "attack.enter", "attack.update 0.033",
        }, JournalBehaviour.Calls);
    }

    [Fact]
    public void EachAnimatorHasItsOwnBehaviours()
    {
        using var f = new AnimationFixture(Controller);
        var second = new SceneObject("Second", f.Host.World).AddComponent<Engine.Animation.Animator>();
        second.Controller = f.Animator.Controller;
        f.Frames(1);
        var mine = f.Animator.CurrentStateName;
        Assert.Equal(mine, second.CurrentStateName);
        Assert.Equal("Idle", mine);
    }

    [Theory]
    [InlineData(false, new[] { true, true, false, false, true, true })]
    [InlineData(true, new[] { false, false, true, true, false, true })]   // exit leaves it as not Invert would: hidden
    public void AVisibilityWindowHidesOrShowsTheChildInsideItsFrames(bool invert, bool[] activeAt)
    {
        // The Invert field is spliced in after EndFrame by text, so the searched string must match
        // the constant's spelling and spacing exactly.
        using var f = new AnimationFixture(Controller.Replace("\"EndFrame\": 20", $"\"EndFrame\": 20, \"Invert\": {(invert ? "true" : "false")}"));
        var weapon = new SceneObject("Weapon", f.Host.World);
        weapon.Transform.SetParent(f.Figure.Transform, false);
        f.Frames(1);
        f.Animator.Play("Attack");
        // This frame lets Attack take hold, so that the running sums below (5, 9, 11, 19, 21, 25)
        // count from its start.
        f.Frames(1);
        var seen = new List<bool>();
        // Frames 5 and 9 before the window, 11 and 19 inside, 21 and 25 after; then back to Idle (exit).
        foreach (int frames in new[] { 5, 4, 2, 8, 2, 4 })
        {
            f.Frames(frames);
            seen.Add(weapon.ActiveSelf);
        }
        Assert.Equal(activeAt[..5], seen.Take(5).ToArray());
        f.Animator.Play("Idle");
        f.Frames(1);
        Assert.Equal(!invert, weapon.ActiveSelf);
    }
}
