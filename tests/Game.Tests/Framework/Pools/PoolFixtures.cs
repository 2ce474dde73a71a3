/*
 * Supplies pooled objects for the pool tests: a component that counts its hooks, a bare component
 * to start routines on, and a class fixture with built content. Creating the fixture registers the
 * component types, writes JSON sources under a temporary directory and runs the content build,
 * which puts its output in PackagedDirectory for a test class to load from. Dispose removes the
 * whole directory again.
 */
using System.Text;
using ContentBuilder;
using Engine.Core;
using Engine.Templates;
using GameFramwork;

namespace Game.Tests.Framework.Pools;

/// <summary>A pooled object that counts its pool hooks.</summary>
internal sealed class PooledProbe : Returnable
{
    public int Resets;
    public int Returns;

    public override void OnReset()
    {
        base.OnReset();
        Resets++;
    }

    public override void OnReturnThis()
    {
        base.OnReturnThis();
        Returns++;
    }
}

/// <summary>Owns the routines a test starts.</summary>
internal sealed class RoutineOwner : Component
{
}

/// <summary>
/// Object templates of pooled objects, built once by the content builder into a packaged area: the labels
/// "Effects" (Spark, Coin) and "Units" (Probe), the unlabelled "Crate", and the scene "Extra".
/// </summary>
public sealed class PoolContent : IDisposable
{
    /// <summary>
    /// The GUID gives each fixture its own directory, so test runs at the same time do not
    /// overwrite or delete each other's content.
    /// </summary>
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "game-pools-" + Guid.NewGuid().ToString("N"));

    public PoolContent()
    {
        // Templates name their components as text, so both assemblies, the game's and this one
        // with PooledProbe, are registered before anything is built from them.
        ComponentTypes.Register(typeof(Returnable).Assembly);
        ComponentTypes.Register(typeof(PoolContent).Assembly);
        Write("templates/Fx/folder.json", """{ "labels": ["Effects"] }""");
        Write("templates/Fx/Spark.json", """
            {
              "name": "Spark",
              "components": [ { "type": "GameFramwork.Returnable" } ],
              "children": [
                { "name": "Glow", "components": [
                    { "type": "Engine.Effects.ParticleSystem", "fields": { "PlayOnCreate": false } },
                    { "type": "Engine.Effects.TrailRenderer" } ] },
                { "name": "Smoke", "components": [
                    { "type": "Engine.Effects.ParticleSystem", "fields": { "PlayOnCreate": false } } ] }
              ]
            }
            """);
        // No pooled component of its own: the pool adds one.
        Write("templates/Fx/Coin.json", """
            {
              "name": "Coin",
              "components": [
                { "type": "Engine.Physics.RigidBody" },
                { "type": "Engine.Physics.SphereCollider", "enabled": false }
              ]
            }
            """);
        Write("templates/Units/folder.json", """{ "labels": ["Units"] }""");
        Write("templates/Units/Probe.json", """
            { "name": "Probe", "position": [0, 1, 0], "components": [ { "type": "Game.Tests.Framework.Pools.PooledProbe" } ] }
            """);
        // It lies outside the two labelled folders, so filling by label makes no pool for it and a
        // test can load it by address.
        Write("templates/Crate.json", """{ "name": "Crate", "components": [ { "type": "GameFramwork.AutoReturnable", "fields": { "ReturnTime": 2 } } ] }""");
        Write("scenes/Extra.json", """{ "name": "Extra", "objects": [ { "name": "Hill" } ] }""");
        var report = ContentBuild.Run(new BuildOptions(Path.Combine(m_Root, "content"), PackagedDirectory) { Force = true });
        // A broken template stops the tests here with the build's own errors, instead of later as
        // a load that finds nothing.
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
    }

    public string PackagedDirectory => Path.Combine(m_Root, "packaged");

    private void Write(string relativePath, string text)
    {
        string path = Path.Combine(m_Root, "content", relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
    }

    public void Dispose()
    {
        try
        {
            // A directory that is already gone counts as removed; other failures, such as a file
            // still open, are passed on.
            Directory.Delete(m_Root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
