/*
 * Builds navigation meshes from tagged or hand-made box sources and checks the paths agents find
 * on them, in a headless world that moves on only when a test runs a frame. The mesh tests
 * register a NavigationMesh with the world's navigation system, fill it through
 * NavigationMeshBuilder and then query the system or an agent. BuildField supplies a small field
 * with known gaps, TileStrip a map-sized one. A registered mesh is updated in place, so later
 * queries see the new build. xUnit creates the class anew for each test case, so host, world and
 * captured log are not shared between cases.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Navigation;

public sealed class NavigationMeshTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<LogEntry> m_Log = new();

    /// <summary>
    /// The sink is attached before any test body runs, so messages from every build in the test
    /// land in m_Log and can be counted.
    /// </summary>
    public NavigationMeshTests() => m_Host.World.Log.AddSink(m_Log.Add);

    public void Dispose() => m_Host.Dispose();

    private World World => m_Host.World;

    private NavigationSystem Navigation => NavigationSystem.Of(World);

    [Theory]
    [InlineData(12f, 0f, 37f, 8f, 2f, 8f, 8f, 0f, 32f)]
    [InlineData(-1f, 3f, 7.5f, 8f, 2f, 2.5f, -8f, 2f, 7.5f)]
    [InlineData(5f, 5f, 5f, 0f, 2f, 0f, 5f, 4f, 5f)] // a zero quantum leaves the component alone
    public void QuantizeRoundsEachComponentDownToItsQuantum(float x, float y, float z, float qx, float qy, float qz,
        float ex, float ey, float ez)
    {
        // Rounding goes towards negative infinity, not towards zero: in the second case x = -1
        // with quantum 8 gives -8, where truncation would give 0.
        Assert.Equal(new Vector3(ex, ey, ez), NavigationMeshBuilder.Quantize(new Vector3(x, y, z), new Vector3(qx, qy, qz)));
    }

    [Fact]
    public void TheBuildBoxIsCentredOnTheQuantizedCentre()
    {
        // The size passes through unchanged and only the centre snaps. The expected centre matches
        // quanta of 8, 2 and 8, a tenth of the size on each axis: 12 falls to 8 and 37 to 32.
        var box = NavigationMeshBuilder.QuantizedBounds(new Vector3(12, 0, 37), new Vector3(80, 20, 80));
        Assert.Equal(new Vector3(8, 0, 32), box.Center);
        Assert.Equal(new Vector3(80, 20, 80), box.Size);
    }

    [Fact]
    public void AnAgentWalksTheWholeStripOnASmoothPathThatStaysOnTheMesh()
    {
        var strip = TileStrip.Build(World);
        foreach (var tile in TileStrip.PathTiles)
            Assert.True(Navigation.IsOnMesh(TileStrip.TileCenter(tile)), $"path tile {tile} centre is off the mesh");
        // The quantized box lies 52.5 units back from the grid's centre, so it ends at z = 585, short of the last
        // rows (which the path never reaches).
        Assert.Equal(585f, strip.Box.Max.Z);
        // Row 24 is centred at z = 600, past the box's end at 585, while the last path tile, row
        // 23, is centred at 575 and still inside.
        Assert.False(Navigation.IsOnMesh(TileStrip.TileCenter((2, 24))));

        var start = TileStrip.TileCenter(TileStrip.PathTiles[0]);
        var end = TileStrip.TileCenter(TileStrip.PathTiles[^1]);
        var agent = MakeAgent(start, speed: 25f);
        Assert.True(agent.SetDestination(end));
        Assert.Equal(PathStatus.Complete, agent.PathStatus);
        // The straight line is the lower bound for any path. From (50, 0, 0) to (25, 0, 575) it is
        // about 575.5 units.
        Assert.True(agent.RemainingDistance >= Vector3.Distance(start, end));

        // Pulled tight: fewer turns than tiles, shorter than going tile centre to tile centre, and the straight
        // pieces between the turns on walkable ground.
        var corners = agent.Corners;
        // Corners include both ends of the path, hence at least 2. The upper limit is 34, one less
        // than the 35 path tiles.
        Assert.InRange(corners.Count, 2, TileStrip.PathTiles.Length - 1);
        var grid = strip.Data.m_Grid;
        for (int i = 1; i < corners.Count; i++)
            Assert.True(grid.LineWalkable(corners[i - 1], corners[i]), $"leg {i} leaves the mesh");
        // The 35 tiles make 34 steps of 25 units, a staircase of 850, so the path has to come in
        // under 765.
        Assert.True(agent.RemainingDistance < 0.9f * StaircaseLength(), $"the path wanders: {agent.RemainingDistance} of {StaircaseLength()}");

        int frames = 0;
        // The frame limit keeps an agent that gets stuck from looping forever; the distance check
        // after the loop then fails and reports where it stopped.
        while (agent.RemainingDistance > 0.01f && frames++ < 2000)
        {
            m_Host.RunFrame();
            Assert.True(Navigation.IsOnMesh(agent.Transform.Position), $"agent off the mesh at {agent.Transform.Position}");
        }
        Assert.True(Vector3.Distance(end, agent.Transform.Position) < 0.05f, $"stopped at {agent.Transform.Position}");
        // One more frame gives the agent an update after its arrival before its velocity is read.
        m_Host.RunFrame();
        Assert.Equal(Vector3.Zero, agent.Velocity); // arrived agents stand
    }

    // Along the tile centres, the staircase a tile-by-tile path would take.
    private static float StaircaseLength()
    {
        float length = 0f;
        var tiles = TileStrip.PathTiles;
        for (int i = 1; i < tiles.Length; i++) length += Vector3.Distance(TileStrip.TileCenter(tiles[i - 1]), TileStrip.TileCenter(tiles[i]));
        return length;
    }

    private NavigationAgent MakeAgent(Vector3 at, float speed = 5f, float radius = 0.5f, string name = "Agent")
    {
        var obj = new SceneObject(name, World);
        // The object is placed before the component is added, so the agent is already at its spot
        // when it comes into being.
        obj.Transform.Position = at;
        var agent = obj.AddComponent<NavigationAgent>();
        agent.Speed = speed;
        // High against the speeds used here, so that the agent is at full speed almost at once: at
        // 100 units/s², 5 units/s takes about 0.05 s.
        agent.Acceleration = 100f;
        agent.Radius = radius;
        return agent;
    }

    /// <summary>A 20 × 20 field with a 6 × 6 block in its middle, and a 6 × 6 island beyond a 4-unit gap.</summary>
    private NavigationMesh BuildField()
    {
        // The slab is 1 high and centred at y = -0.5, which puts its walkable top at y = 0, the
        // height the tests use for their points.
        TileStrip.Tag(World, NavigationSourceKind.Walkable, new Vector3(10, -0.5f, 10), new Vector3(20, 1, 20));
        // The block covers 7 to 13 in both x and z and rises from the ground to y = 2.
        TileStrip.Tag(World, NavigationSourceKind.Obstacle, new Vector3(10, 1, 10), new Vector3(6, 2, 6));
        // The island spans x from 24 to 30. The field ends at x = 20, so nothing walkable joins
        // the two.
        TileStrip.Tag(World, NavigationSourceKind.Walkable, new Vector3(27, -0.5f, 10), new Vector3(6, 1, 6));
        // Spans x from -1 to 33 and z from -1 to 21, so field and island both lie wholly inside.
        var box = new Bounds(new Vector3(16, 0, 10), new Vector3(34, 10, 22));
        var sources = new List<NavigationBuildSource>();
        NavigationMeshBuilder.CollectSources(World, box, sources);
        var data = new NavigationMesh();
        Navigation.AddNavigationMesh(data);
        Assert.True(NavigationMeshBuilder.UpdateNavigationMesh(data, NavigationBuildSettings.Default, sources, box));
        return data;
    }

    [Theory]
    [InlineData("reachable", 18f, 18f, PathStatus.Complete, true)]
    [InlineData("behind the block", 10f, 15f, PathStatus.Complete, true)]
    [InlineData("cut off", 27f, 10f, PathStatus.Partial, true)]
    [InlineData("inside the block, near its rim", 10f, 12.5f, PathStatus.Partial, false)]
    [InlineData("far off the mesh", 10f, 60f, PathStatus.Invalid, false)]
    public void PathStatusTellsHowFarTheWayGoes(string what, float x, float z, PathStatus status, bool answer)
    {
        BuildField();
        var agent = MakeAgent(new Vector3(10, 0, 4));
        var target = new Vector3(x, 0, z);
        // The answer is not the same as the status. The island point lies on the mesh, so the call
        // returns true though the path is only partial; the point inside the block is off the
        // mesh, so it returns false, yet a partial path towards it is still set.
        Assert.Equal(answer, agent.SetDestination(target));
        Assert.Equal(status, agent.PathStatus); // answered in the same frame: nothing is pending
        Assert.False(agent.HasPendingPath);
        if (status == PathStatus.Invalid)
        {
            Assert.False(agent.HasPath);
            return;
        }
        var last = agent.Corners[^1];
        // Only a complete path ends exactly on the target. A partial one stops at a reachable
        // point, so its last corner must be well short of the target but still on the mesh.
        if (status == PathStatus.Complete) Assert.Equal(target, last);
        else Assert.True(Vector3.Distance(target, last) > 0.5f, $"{what}: ends at {last}");
        Assert.True(Navigation.IsOnMesh(last));
        Assert.InRange(agent.RemainingDistance, 0.1f, 100f);
    }

    [Fact]
    public void ATileTagsItsGroundAndItsTreeTagsItselfAsAnObstacle()
    {
        // A tile template: the tagged root, its ground plane (10 × 10 scaled to 25 × 25), a tree with a tag of its own.
        var tile = new SceneObject("Tile", World);
        // This tag gets a kind but no size; the walkable area comes from the mesh of the ground
        // object below it.
        tile.AddComponent<NavigationSourceTag>().Kind = NavigationSourceKind.Walkable;
        var ground = new SceneObject("Ground", World);
        ground.Transform.SetParent(tile.Transform, false);
        ground.Transform.LocalScale = new Vector3(2.5f, 1, 2.5f);
        ground.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Plane;
        var tree = new SceneObject("Tree", World);
        tree.Transform.SetParent(tile.Transform, false);
        tree.Transform.LocalPosition = new Vector3(5, 2, 5);
        tree.AddComponent<NavigationSourceTag>().Kind = NavigationSourceKind.Obstacle;
        tree.AddComponent<BoxCollider>().Size = new Vector3(2, 4, 2);
        var hidden = new SceneObject("Hidden", World);
        hidden.Transform.SetParent(tile.Transform, false);
        hidden.AddComponent<MeshRenderer>();
        // An inactive child must add no source, which the list of exactly two kinds below
        // confirms.
        hidden.SetActive(false);

        var box = new Bounds(Vector3.Zero, new Vector3(25, 10, 25));
        var sources = new List<NavigationBuildSource>();
        NavigationMeshBuilder.CollectSources(World, box, sources);
        Assert.Equal(new[] { NavigationSourceKind.Walkable, NavigationSourceKind.Obstacle }, sources.Select(s => s.Kind));

        var data = new NavigationMesh();
        Navigation.AddNavigationMesh(data);
        Assert.True(NavigationMeshBuilder.UpdateNavigationMesh(data, NavigationBuildSettings.Default, sources, box));
        Assert.True(Navigation.IsOnMesh(new Vector3(-5, 0, -5)));
        // Scaled, the ground reaches 12.5 from the centre, so 11.5 is on it; unscaled it would end
        // at 5.
        Assert.True(Navigation.IsOnMesh(new Vector3(11.5f, 0, -11.5f))); // the plane is scaled with its object
        Assert.False(Navigation.IsOnMesh(new Vector3(5, 0, 5))); // under the tree
        // The tree's box is 2 wide around z = 5 and ends at z = 6. The point at 6.3 is 0.3 from it
        // and cut away, the one at 6.8 is 0.8 away and kept.
        Assert.False(Navigation.IsOnMesh(new Vector3(5, 0, 6.3f))); // beside it, closer than an agent's radius
        Assert.True(Navigation.IsOnMesh(new Vector3(5, 0, 6.8f)));
    }

    [Fact]
    public void AnEmptyBuildMakesEveryDestinationInvalid()
    {
        var data = new NavigationMesh();
        Navigation.AddNavigationMesh(data);
        // Having no sources is not an error: the build succeeds and leaves an empty mesh, unlike a
        // bad box, which is refused.
        Assert.True(NavigationMeshBuilder.UpdateNavigationMesh(data, NavigationBuildSettings.Default, [], new Bounds(Vector3.Zero, new Vector3(50, 10, 50))));
        Assert.True(data.IsEmpty);
        var agent = MakeAgent(Vector3.Zero);
        Assert.False(agent.IsOnMesh);
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        Assert.Equal(PathStatus.Invalid, agent.PathStatus);
        Assert.False(Navigation.FindPath(Vector3.Zero, Vector3.One, new NavigationPath()));
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void BadBoxesAndSourcesAreRefusedWithAMessage()
    {
        var data = BuildField();
        int version = data.Version;
        var ground = NavigationBuildSource.Box(NavigationSourceKind.Walkable, Vector3.Zero, new Vector3(10, 1, 10));
        // Three kinds of bad box: no height, a centre that is not a number, and a negative size.
        // The direct call answers false, the asynchronous one returns null instead of an
        // operation.
        Assert.False(NavigationMeshBuilder.UpdateNavigationMesh(data, NavigationBuildSettings.Default, [ground], new Bounds(Vector3.Zero, new Vector3(10, 0, 10))));
        Assert.False(NavigationMeshBuilder.UpdateNavigationMesh(data, NavigationBuildSettings.Default, [ground], new Bounds(new Vector3(float.NaN), Vector3.One)));
        Assert.Null(NavigationMeshBuilder.UpdateNavigationMeshAsync(World, data, NavigationBuildSettings.Default, [ground], new Bounds(Vector3.Zero, -Vector3.One)));
        Assert.Equal(version, data.Version); // the mesh stays as it was
        Assert.Equal(3, m_Log.Count(e => e.Message.StartsWith("Navigation build refused", StringComparison.Ordinal)));

        var broken = NavigationBuildSource.Box(NavigationSourceKind.Walkable, new Vector3(float.NaN, 0, 0), Vector3.One);
        // One bad source does not sink the build. It is left out with a message, and the ground
        // beside it still becomes mesh.
        Assert.True(NavigationMeshBuilder.UpdateNavigationMesh(data, NavigationBuildSettings.Default, [broken, ground], new Bounds(Vector3.Zero, new Vector3(20, 4, 20))));
        Assert.Contains(m_Log, e => e.Message.Contains("not finite", StringComparison.Ordinal));
        Assert.True(Navigation.IsOnMesh(new Vector3(1, 0, 1)));
        Assert.False(MakeAgent(Vector3.Zero).SetDestination(new Vector3(float.NaN, 0, 0)));
    }

    [Fact]
    public void AnAsynchronousBuildTakesEffectInTheNextFrame()
    {
        var data = new NavigationMesh();
        Navigation.AddNavigationMesh(data);
        var agent = MakeAgent(new Vector3(2, 0, 2));
        var ground = NavigationBuildSource.Box(NavigationSourceKind.Walkable, new Vector3(5, -0.5f, 5), new Vector3(10, 1, 10));
        var operation = NavigationMeshBuilder.UpdateNavigationMeshAsync(World, data, NavigationBuildSettings.Default, [ground],
            new Bounds(new Vector3(5, 0, 5), new Vector3(10, 4, 10)))!;
        int completed = 0;
        // Subscribing after the start is early enough, because the operation completes only once a
        // frame runs. The counter shows that the event is raised once.
        operation.Completed += _ => completed++;
        Assert.False(operation.IsDone);
        Assert.True(data.IsEmpty);
        // Until that frame the registered mesh is still empty, so the destination is refused; the
        // same call succeeds at the end of the test.
        Assert.False(agent.SetDestination(new Vector3(8, 0, 8)));

        m_Host.RunFrame();
        Assert.True(operation.IsDone);
        Assert.Equal(1, completed);
        Assert.False(data.IsEmpty);
        Assert.True(agent.IsOnMesh); // the agent finds the new mesh under it
        Assert.True(agent.SetDestination(new Vector3(8, 0, 8)));
    }
}
