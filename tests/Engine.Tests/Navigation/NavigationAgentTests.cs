/*
 * Walks agents along a corridor and checks avoidance, manual moves, stopping and turning. Each
 * test first calls BuildCorridor, which tags a ground slab, collects it and builds a mesh in the
 * host's world, and then places agents with MakeAgent. A destination is set and frames are run one
 * by one, with positions checked on the way or at the end. The loops have a frame limit, so an
 * agent that gets stuck fails the assert after the loop instead of hanging the test.
 */
using Engine.Maths;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;

namespace Engine.Tests.Navigation;

public sealed class NavigationAgentTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private World World => m_Host.World;

    private NavigationSystem Navigation => NavigationSystem.Of(World);

    /// <summary>A corridor 6 wide along +Z from z = 0 to z = 40.</summary>
    private void BuildCorridor()
    {
        // The slab is 1 high and centred at -0.5, so its top, where agents walk, is at y = 0. It
        // must be tagged before the sources are collected.
        TileStrip.Tag(World, NavigationSourceKind.Walkable, new Vector3(0, -0.5f, 20), new Vector3(6, 1, 40));
        var box = new Bounds(new Vector3(0, 0, 20), new Vector3(6, 10, 40));
        var sources = new List<NavigationBuildSource>();
        NavigationMeshBuilder.CollectSources(World, box, sources);
        var data = new NavigationMesh();
        // The mesh is added while still empty and filled by the update below, so the system has to
        // pick up data that changes after it was added.
        Navigation.AddNavigationMesh(data);
        Assert.True(NavigationMeshBuilder.UpdateNavigationMesh(data, NavigationBuildSettings.Default, sources, box));
    }

    /// <summary>
    /// Fixed speed and acceleration make the frame limits meaningful: at 4 units a second and 30
    /// frames a second, 600 frames allow about 80 units.
    /// </summary>
    private NavigationAgent MakeAgent(Vector3 at, string name = "Agent")
    {
        var obj = new SceneObject(name, World);
        obj.Transform.Position = at;
        var agent = obj.AddComponent<NavigationAgent>();
        agent.Speed = 4f;
        agent.Acceleration = 20f;
        return agent;
    }

    /// <summary>
    /// Distance on the ground plane; height is left out, so a difference in y cannot hide that two
    /// objects overlap.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AgentsWalkRoundThePetWhileItIsAnObstacle(bool obstacleOn)
    {
        BuildCorridor();
        var pet = new SceneObject("Pet", World);
        // Exactly on the straight line from z = 2 to z = 38, so the walker must leave its line to
        // avoid it.
        pet.Transform.Position = new Vector3(0, 0, 20);
        var petAgent = pet.AddComponent<NavigationAgent>();
        var obstacle = pet.AddComponent<NavigationObstacle>();
        // As the pet does it: its agent off, its obstacle on.
        petAgent.Enabled = false;
        obstacle.Enabled = obstacleOn;

        var walker = MakeAgent(new Vector3(0, 0, 2));
        var goal = new Vector3(0, 0, 38);
        Assert.True(walker.SetDestination(goal));
        float nearest = float.PositiveInfinity;
        for (int frame = 0; frame < 600 && walker.RemainingDistance > 0.01f; frame++)
        {
            m_Host.RunFrame();
            // Tracks the closest approach over the whole walk, since the end position alone would
            // not show a walk through the pet.
            nearest = MathF.Min(nearest, Flat(walker.Transform.Position, pet.Transform.Position));
            Assert.True(Navigation.IsOnMesh(walker.Transform.Position));
        }
        Assert.True(Flat(goal, walker.Transform.Position) < 0.05f, $"ended at {walker.Transform.Position}");
        // The same walk is judged both ways: about one unit of clearance with the obstacle on, and
        // nearly none with it off, which shows that a disabled agent and obstacle do not push
        // others aside.
        if (obstacleOn) Assert.True(nearest >= 0.99f, $"came within {nearest} of the pet");
        else Assert.True(nearest < 0.1f, "walked straight through where the pet stands");
    }

    [Theory]
    [InlineData(1.6f, 2f)] // the pet near the right wall, the agent hugging that wall: only the left side is free
    [InlineData(-1.6f, -2f)]
    public void AnAgentFindsTheFreeSideRoundAPetBesideAWall(float petX, float agentX)
    {
        BuildCorridor();
        var pet = new SceneObject("Pet", World);
        pet.Transform.Position = new Vector3(petX, 0, 20);
        // The corridor spans x from -3 to 3. At 1.6 with radius 0.5 the pet covers 1.1 to 2.1,
        // leaving 0.9 to the near wall and 4.1 on the other side.
        pet.AddComponent<NavigationObstacle>().Radius = 0.5f;
        var walker = MakeAgent(new Vector3(agentX, 0, 2));
        var goal = new Vector3(agentX, 0, 38);
        Assert.True(walker.SetDestination(goal));
        for (int frame = 0; frame < 900 && walker.RemainingDistance > 0.01f; frame++)
        {
            m_Host.RunFrame();
            Assert.True(Flat(walker.Transform.Position, pet.Transform.Position) >= 0.99f);
        }
        Assert.True(Flat(goal, walker.Transform.Position) < 0.05f, $"stuck at {walker.Transform.Position}");
    }

    [Fact]
    public void AgentsWalkingTowardsEachOtherPassWithoutTouching()
    {
        BuildCorridor();
        var a = MakeAgent(new Vector3(0, 0, 2), "A");
        var b = MakeAgent(new Vector3(0, 0, 38), "B");
        Assert.True(a.SetDestination(new Vector3(0, 0, 38)));
        Assert.True(b.SetDestination(new Vector3(0, 0, 2)));
        float nearest = float.PositiveInfinity;
        // Goes on until both have arrived, so the closest approach also covers the slower one's
        // last steps.
        for (int frame = 0; frame < 600 && (a.RemainingDistance > 0.01f || b.RemainingDistance > 0.01f); frame++)
        {
            m_Host.RunFrame();
            nearest = MathF.Min(nearest, Flat(a.Transform.Position, b.Transform.Position));
        }
        Assert.True(nearest >= 0.99f, $"came within {nearest}");
        Assert.True(a.Transform.Position.Z > 37.9f && b.Transform.Position.Z < 2.1f, $"{a.Transform.Position} {b.Transform.Position}");
    }

    [Fact]
    public void CodeMovesTheObjectWithTheAgentOnOrOffAndReEnablingPutsItBackOnTheMesh()
    {
        BuildCorridor();
        var agent = MakeAgent(new Vector3(0, 0, 5));
        agent.Enabled = false;
        agent.Transform.Position = new Vector3(1, 1.5f, 30); // above the ground, as after a hit that threw it
        m_Host.RunFrames(3);
        Assert.Equal(new Vector3(1, 1.5f, 30), agent.Transform.Position); // a disabled agent leaves the object alone
        Assert.False(agent.SetDestination(new Vector3(0, 0, 10)));

        // Enabling works at once, with no frame in between: the object drops from y = 1.5 to the
        // mesh at y = 0 and keeps its x and z.
        agent.Enabled = true;
        Assert.True(agent.IsOnMesh);
        Assert.Equal(new Vector3(1, 0, 30), agent.Transform.Position);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 10)));
        // The path begins where the agent now stands, not where it was when it was disabled.
        Assert.Equal(new Vector3(1, 0, 30), agent.Corners[0]);

        // With the agent on: the code's position becomes the agent's, and the path is found again from there.
        m_Host.RunFrames(5);
        agent.Transform.Position = new Vector3(-1, 0, 20);
        Assert.Equal(new Vector3(-1, 0, 20), agent.MeshPosition);
        // From -1,20 to 0,10 the straight way is √101, about 10.05. The value is read before a
        // frame runs, so assigning the position must already have renewed the path.
        Assert.InRange(agent.RemainingDistance, 9.9f, 10.2f);
        m_Host.RunFrames(200);
        Assert.True(Flat(new Vector3(0, 0, 10), agent.Transform.Position) < 0.05f);

        // Moved far off the mesh, it is off the mesh and refuses destinations until put back.
        agent.Transform.Position = new Vector3(50, 0, 50);
        Assert.False(agent.IsOnMesh);
        Assert.False(agent.SetDestination(new Vector3(0, 0, 10)));
        Assert.Equal(PathStatus.Invalid, agent.PathStatus);
        // A frame must not pull the object back to the mesh; off the mesh, the agent leaves it
        // where the code put it.
        m_Host.RunFrame();
        Assert.Equal(new Vector3(50, 0, 50), agent.Transform.Position);
    }

    [Fact]
    public void StoppingResumingAndTurning()
    {
        BuildCorridor();
        var agent = MakeAgent(new Vector3(0, 0, 2));
        agent.UpdateRotation = false;
        // Faces across the corridor, at a right angle to the walk, so any turning by the agent
        // would show.
        agent.Transform.LookAlong(Axes.Right);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 30)));
        m_Host.RunFrames(10);
        Assert.True(Vector3.Distance(Axes.Right, agent.Transform.Forward) < 1e-4f); // rotation updates off: it keeps facing +X
        Assert.True(agent.Velocity.Z > 0f);

        agent.IsStopped = true;
        // Clearing the velocity as well leaves no speed to brake from, which is why the position
        // can be compared exactly. The path is kept for resuming.
        agent.Velocity = Vector3.Zero;
        var at = agent.Transform.Position;
        m_Host.RunFrames(10);
        Assert.Equal(at, agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        agent.UpdateRotation = true;
        agent.AngularSpeed = 90f;
        m_Host.RunFrame();
        Assert.True(agent.Transform.Position.Z > at.Z);
        // The angle between +X and the new facing. Rounding can lift the dot product just above 1,
        // where Acos gives NaN, hence the clamp.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(Axes.Right, agent.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(3f, turned, 0.1f); // 90°/s for one frame of 1/30 s
        // About 87 degrees are left after the first 3, and 60 frames at 3 degrees each allow 180.
        m_Host.RunFrames(60);
        Assert.True(Vector3.Distance(Axes.Forward, agent.Transform.Forward) < 1e-3f);

        // Set while the agent is still on its way to z = 30. It must come to rest about 2 short of
        // the goal, with its velocity exactly zero and not creeping on.
        agent.StoppingDistance = 2f;
        m_Host.RunFrames(300);
        Assert.InRange(agent.RemainingDistance, 1.99f, 2.05f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }
}
