using TestTools;
using ContentBuilder;
using Engine.Templates;
using GameFramwork;

namespace Game.Tests.Startup;

/// <summary>
/// The game's own content (scenes, tables, templates, localisation) built twice into temporary packaged areas: with
/// the test script assembly as "HotScriptsDll", and without any script assembly.
/// </summary>
public sealed class StartupContent : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "game-startup-" + Guid.NewGuid().ToString("N"));

    public StartupContent()
    {
        ComponentTypes.Register(typeof(GameInit).Assembly);
        Repository = RepositoryFiles.Root;
        string content = Path.Combine(Repository, "content");
        string scripts = Path.Combine(AppContext.BaseDirectory, "GameScriptFixture", "GameScriptFixture.dll");
        Build(new BuildOptions(content, WithScripts) { Force = true, ScriptAssembly = scripts });
        Build(new BuildOptions(content, WithoutScripts) { Force = true });
    }

    public string Repository { get; }

    public string WithScripts => Path.Combine(m_Root, "with-scripts");

    public string WithoutScripts => Path.Combine(m_Root, "without-scripts");

    /// <summary>The first scene's file, as the launcher reads it beside the executable.</summary>
    public string FirstScene => Path.Combine(Repository, "content", "scenes", "Start.json");

    public string BuiltIn => Path.Combine(Repository, "content", "builtin");

    /// <summary>A persistent directory of its own under this fixture's folder; nothing is in it yet.</summary>
    public string FreshPersistent() => Path.Combine(m_Root, "persistent-" + Guid.NewGuid().ToString("N"));

    private static void Build(BuildOptions options)
    {
        var report = ContentBuild.Run(options);
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_Root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
