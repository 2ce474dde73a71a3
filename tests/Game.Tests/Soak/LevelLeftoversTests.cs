using Engine.Core;
using Engine.Diagnostics;
using Game.Tests.Startup;
using GameFramwork;

namespace Game.Tests.Soak;

/// <summary>
/// What a played level leaves behind, read at every level's end of the whole game headless. A long run's component
/// count may grow only in the pools, up to the copies the busiest moment so far needed (more monsters, more numbers
/// at once as the levels go up): components belonging to no pooled copy come back to one count at every level's
/// end, and at a won level's end no damage number or effect (copies that go back to their pools by themselves) is
/// still out. (The level's closing jingle may be: it starts with the level's end.)
/// </summary>
[Collection("GameStatics")]
public sealed class LevelLeftoversTests : IClassFixture<LevelPlayContent>
{
    private readonly LevelPlayContent m_Content;

    public LevelLeftoversTests(LevelPlayContent content) => m_Content = content;

    /// <summary>Live components on objects that are not a pooled copy nor inside one.</summary>
    internal static int OutsideThePools(World world) =>
        world.FindAll<Component>(includeInactive: true).Count(c => c.SceneObject.GetComponentInParent<Returnable>(includeInactive: true) is null);

    /// <summary>Damage numbers and effects in use, by pool.</summary>
    internal static IEnumerable<string> NumbersAndEffectsOut(World world) =>
        world.FindAll<Returnable>(includeInactive: true)
            .Where(r => !r.m_Return && (r is DamageAdapter || r is AutoReturnable && r.m_ParticleSystems.Length > 0))
            .Select(r => r.ResName);

    [Fact]
    public void LevelsLeaveNothingBehindOutsideThePools()
    {
        using var run = new StartupRun(m_Content.Startup, m_Content.Packaged);
        var world = run.Host.World;
        var outside = new List<int>();
        var leftOut = new List<string>();
        var handle = EventManager.OnLevelEnd.Subscribe(won =>
        {
            outside.Add(OutsideThePools(world));
            if (won) leftOut.AddRange(NumbersAndEffectsOut(world));
        });
        try
        {
            var watch = new StartupWatch(run.Host);
            Assert.True(watch.Run(60, playerPresent: false, out string started), started);
            Assert.True(watch.RunLevels(4, 600, 60, out string played), played + " " + string.Join(" | ", run.Messages(LogSeverity.Error)));
        }
        finally
        {
            handle.Release();
        }
        Assert.True(outside.Count >= 4, string.Join(",", outside));
        Assert.All(outside, n => Assert.Equal(outside[0], n));
        Assert.Empty(leftOut);
    }
}
