using System.Numerics;
using Engine.Core;
using Engine.Effects;
using Engine.Hosting;

namespace Engine.Tests.Effects;

public sealed class TrailRendererTests
{
    [Fact]
    public void RecordsWhereTheObjectWentForgetsOldPointsAndClears()
    {
        using var host = new HeadlessHost();
        var trail = new SceneObject("Arrow", host.World).AddComponent<TrailRenderer>();
        trail.Time = 0.2f;
        trail.MinVertexDistance = 0.5f;

        host.RunFrame();
        trail.Transform.Position = new Vector3(0.1f, 0, 0); // closer than the minimum distance: no point
        host.RunFrame();
        Assert.Equal(1, trail.PointCount);
        for (int i = 1; i <= 3; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            host.RunFrame();
        }
        Assert.Equal(4, trail.PointCount);
        Assert.Equal(new Vector3(3, 0, 0), trail.GetPoint(trail.PointCount - 1).Position);

        host.RunFrames(10); // a third of a second standing still: the old points are gone, only where it stands is left
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(3, 0, 0), trail.GetPoint(0).Position);

        trail.Transform.Position = new Vector3(10, 0, 0);
        host.RunFrame();
        Assert.Equal(2, trail.PointCount);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void TheTrailGrowsWhileTheObjectMovesAndShrinksAwayWhenItStops()
    {
        using var host = new HeadlessHost();
        var trail = new SceneObject("Sword", host.World).AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.05f;
        var lengths = new List<float>();
        for (int i = 0; i < 30; i++) // 1 s at 3 units a second
        {
            trail.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            host.RunFrame();
            lengths.Add(trail.Length);
        }
        // Rises while younger than its time, then holds at about speed × time.
        Assert.True(lengths[5] > lengths[2] && lengths[10] > lengths[5]);
        Assert.InRange(lengths[^1], 1.4f, 1.6f);
        host.RunFrames(20); // standing still for two thirds of a second: only where it stands is left
        Assert.Equal(0f, trail.Length);
        Assert.Equal(1, trail.PointCount);
    }
}
