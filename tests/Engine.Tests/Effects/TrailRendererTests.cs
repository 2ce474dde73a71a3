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
}
