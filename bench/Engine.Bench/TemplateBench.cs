using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Templates;

namespace Engine.Bench;

/// <summary>
/// Instantiating a 50-object tree (each object a transform plus one or two components with a few fields and a
/// reference into the tree), from a template and from a live original. Goal: at most 50 µs per template instantiate.
/// Copies made in an iteration are destroyed after it, with frames run so deferred destruction really happens.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TemplateBench
{
    // Copies made in one iteration stay alive until its end. Kept small, so the figure is the cost of making a
    // copy rather than of the garbage collector promoting tens of thousands of still-live copies.
    private const int Invocations = 32;

    private readonly List<SceneObject> m_Made = new(Invocations);
    private HeadlessHost m_Host = null!;
    private ObjectTemplate m_Template = null!;
    private SceneObject m_Live = null!;

    public sealed class Mover : Component
    {
        public float Speed;
        public Vector3 Axis;
        public string Tag = "";
        public Transform? Target;
    }

    public sealed class Link : Component
    {
        public Mover? Other;
        public int Count;
        public List<int> Steps = new();
    }

    [GlobalSetup]
    public void Setup()
    {
        ComponentTypes.Register(typeof(TemplateBench).Assembly);
        m_Host = new HeadlessHost();
        m_Template = ObjectTemplate.Parse(BuildJson(), "bench.json");
        if (m_Template.ObjectCount != 50) throw new InvalidOperationException($"{m_Template.ObjectCount} objects");
        m_Live = m_Template.Instantiate(m_Host.World)!;
        m_Host.RunFrames(2);
        WarmUp();
    }

    /// <summary>
    /// The iterations here are short, so without this the runtime would still be running its first, unoptimised
    /// code when measuring. Run every path a few thousand times, then give the background compiler time to
    /// replace it with optimised code, as it would have long done in a game that has been running for a while.
    /// </summary>
    private void WarmUp()
    {
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 40; i++)
            {
                for (int k = 0; k < Invocations / 2; k++)
                {
                    InstantiateTemplate();
                    InstantiateLiveTree();
                }
                DestroyCopies();
                InstantiateDestroyAndRunFrame();
            }
            Thread.Sleep(300);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [IterationCleanup]
    public void DestroyCopies()
    {
        foreach (var copy in m_Made) copy.Destroy();
        m_Made.Clear();
        m_Host.RunFrames(2);
    }

    [Benchmark(Baseline = true), InvocationCount(Invocations)]
    public void InstantiateTemplate() => m_Made.Add(m_Template.Instantiate(m_Host.World)!);

    [Benchmark, InvocationCount(Invocations)]
    public void InstantiateLiveTree() => m_Made.Add(Instantiator.Instantiate(m_Live)!);

    /// <summary>The whole round: make a copy, destroy it, run the frame that removes it.</summary>
    [Benchmark, InvocationCount(Invocations)]
    public void InstantiateDestroyAndRunFrame()
    {
        m_Template.Instantiate(m_Host.World)!.Destroy();
        m_Host.RunFrame();
    }

    /// <summary>A root with 7 groups of 6 leaves: 50 objects. Every object has a mover aimed at a
    /// sibling or the root; every other object also has a link to the root's mover.</summary>
    private static string BuildJson()
    {
        var json = new StringBuilder();
        json.Append("{ \"name\": \"Root\", \"components\": [").Append(Components(0, "")).Append("], \"children\": [");
        int n = 1;
        for (int g = 0; g < 7; g++)
        {
            if (g > 0) json.Append(',');
            json.Append($"{{ \"name\": \"G{g}\", \"position\": [{g}, 0, 0], \"components\": [")
                .Append(Components(n++, $"G{g}")).Append("], \"children\": [");
            for (int leaf = 0; leaf < 6; leaf++)
            {
                if (leaf > 0) json.Append(',');
                json.Append($"{{ \"name\": \"L{leaf}\", \"rotation\": [0, {leaf * 10}, 0], \"components\": [")
                    .Append(Components(n++, $"G{g}/L{(leaf + 1) % 6}")).Append("] }");
            }
            json.Append("] }");
        }
        json.Append("] }");
        return json.ToString();

        static string Components(int index, string target)
        {
            var mover = $"{{ \"type\": \"Mover\", \"fields\": {{ \"Speed\": {index}.5, \"Axis\": [0, 1, 0], " +
                        $"\"Tag\": \"t{index}\", \"Target\": {{ \"ref\": \"{target}\" }} }} }}";
            if (index % 2 == 1) return mover;
            return mover + ", { \"type\": \"Link\", \"fields\": { \"Other\": { \"ref\": \"\" }, \"Count\": 3, " +
                   "\"Steps\": [1, 2, 3] } }";
        }
    }
}
