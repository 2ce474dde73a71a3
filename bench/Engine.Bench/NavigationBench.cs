/*
 * Times building a navigation mesh, finding a path on it, and running a frame with moving agents.
 * Setup turns a tile grid into build sources, builds the mesh the navigation system uses, then
 * places agents and sets them walking. The path and agent benchmarks depend on that mesh, while
 * the build benchmark writes to a separate one from the same sources. A second host without agents
 * gives the cost of a bare frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;

namespace Engine.Bench;

/// <summary>
/// Navigation over a full map of 5 × 26 tiles of 25 units (walkable ground, a winding path, ornaments on the side
/// tiles, trees on the path): building its mesh (goal ≤ 20 ms), a path of 100 units (goal ≤ 100 µs) and one frame
/// with 20 agents on the move (goal ≤ 0.1 ms, no allocation); the peer is the same frame without agents.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavigationBench
{
    private const float Length = 25f;
    private HeadlessHost m_Host = null!;
    private HeadlessHost m_EmptyHost = null!;
    private readonly List<NavigationBuildSource> m_Sources = new();
    private readonly List<Vector3> m_PathCentres = new();
    private readonly NavigationPath m_Path = new();
    private NavigationMesh m_Data = null!;
    /// <summary>
    /// Target of the build benchmark only; it is not added to the navigation system, so rebuilding
    /// it leaves the mesh under the agents alone.
    /// </summary>
    private NavigationMesh m_Scratch = null!;
    private Bounds m_Box;
    private NavigationSystem m_Navigation = null!;
    private NavigationAgent[] m_Agents = [];

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        m_EmptyHost = new HeadlessHost();
        m_EmptyHost.RunFrames(3);
        // The map's path of 35 tiles, (column, row).
        (int, int)[] pathTiles =
        [
            (2, 0), (2, 1), (2, 2), (3, 2), (3, 3), (3, 4), (2, 4), (2, 5), (2, 6), (1, 6), (1, 7), (1, 8), (2, 8), (2, 9),
            (2, 10), (3, 10), (3, 11), (3, 12), (2, 12), (2, 13), (2, 14), (1, 14), (1, 15), (1, 16), (2, 16), (2, 17),
            (2, 18), (3, 18), (3, 19), (3, 20), (2, 20), (2, 21), (2, 22), (1, 22), (1, 23),
        ];
        for (int c = 0; c < 5; c++)
        for (int r = 0; r < 26; r++)
        {
            var center = new Vector3(Length * c, 0, Length * r);
            // One unit thick and centred half a unit down, so the walkable top lies at height 0.
            m_Sources.Add(NavigationBuildSource.Box(NavigationSourceKind.Walkable, center - new Vector3(0, 0.5f, 0), new Vector3(Length, 1, Length)));
            if (!pathTiles.Contains((c, r)))
            {
                // Tiles off the path are filled by a block 6 high standing on the ground, which
                // leaves the path as the only way through.
                m_Sources.Add(NavigationBuildSource.Box(NavigationSourceKind.Obstacle, center + new Vector3(0, 3, 0), new Vector3(Length, 6, Length)));
                continue;
            }
            for (int t = 0; t < 4; t++)
            {
                // The remainders spread the trees without a random generator, so each run builds
                // the same map. Offsets stay within 10 units in X and 9.6 in Z, inside the tile's
                // half width of 12.5. Row 2, tree 1 gives (2, 2.5, 2.4).
                var tree = new Vector3((r * 7 + t * 3) % 11 - 5f, 2.5f, (r * 5 + t * 4) % 9 - 4f) * new Vector3(2f, 1f, 2.4f);
                m_Sources.Add(new NavigationBuildSource(NavigationSourceKind.Obstacle,
                    Matrix4x4.CreateRotationY(t * 0.7f) * Matrix4x4.CreateTranslation(center + tree), new Vector3(1.5f, 5, 1.5f)));
            }
        }
        // Kept in walking order: the first and last entries are the two ends the agents walk
        // between.
        foreach (var tile in pathTiles) m_PathCentres.Add(new Vector3(Length * tile.Item1, 0, Length * tile.Item2));
        // Tiles are centred on multiples of 25, so the grid spans 5 × 25 = 125 by 26 × 25 = 650,
        // with its middle at (50, 312.5).
        m_Box = NavigationMeshBuilder.QuantizedBounds(new Vector3(50, 0, 312.5f), new Vector3(125, 10, 650)); // as the map sets it
        m_Navigation = NavigationSystem.Of(m_Host.World);
        m_Data = new NavigationMesh();
        m_Scratch = new NavigationMesh();
        m_Navigation.AddNavigationMesh(m_Data);
        NavigationMeshBuilder.UpdateNavigationMesh(m_Data, NavigationBuildSettings.Default, m_Sources, m_Box);

        m_Agents = new NavigationAgent[20];
        for (int i = 0; i < m_Agents.Length; i++)
        {
            var obj = new SceneObject("Agent" + i, m_Host.World);
            // Five to a row, 2 units apart, round the first tile's centre: agent 7 stands at
            // offset (0, -2).
            obj.Transform.Position = m_PathCentres[0] + new Vector3(i % 5 * 2f - 4f, 0, i / 5 * 2f - 4f);
            m_Agents[i] = obj.AddComponent<NavigationAgent>();
        }
        m_Host.RunFrames(2);
        foreach (var agent in m_Agents) agent.SetDestination(m_PathCentres[^1]);
        m_Host.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        m_EmptyHost.Dispose();
    }

    [Benchmark]
    public bool BuildFullMap() => NavigationMeshBuilder.UpdateNavigationMesh(m_Scratch, NavigationBuildSettings.Default, m_Sources, m_Box);

    /// <summary>From the first path tile to the sixth, about 100 units round the trees and a bend.</summary>
    [Benchmark]
    public bool Path100Units() => m_Navigation.FindPath(m_PathCentres[0], m_PathCentres[5], m_Path);

    [Benchmark]
    public void FrameWith20Agents()
    {
        m_Host.RunFrame();
        for (int i = 0; i < m_Agents.Length; i++)
        {
            var agent = m_Agents[i];
            // An agent within 1 unit of its goal is sent to the other end, so the agents keep
            // walking however many frames are measured. This check is part of the measured time.
            if (agent.RemainingDistance > 1f) continue;
            agent.SetDestination(agent.Destination == m_PathCentres[^1] ? m_PathCentres[0] : m_PathCentres[^1]);
        }
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutAgents() => m_EmptyHost.RunFrame();
}
