/*
 * Builds the content into a temporary packaged area for the test classes that share this fixture,
 * so the slow build is not repeated for each test. It owns a StartupContent as well, which
 * supplies the repository path here and the start-up files to the tests, and disposes it with its
 * own folder.
 */
using ContentBuilder;
using Engine.Templates;
using GameFramwork;

namespace Game.Tests.Startup;

/// <summary>The game's own content built once with the game's own script assembly (src/HotScripts).</summary>
public sealed class LevelPlayContent : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "game-levels-" + Guid.NewGuid().ToString("N"));

    public LevelPlayContent()
    {
        ComponentTypes.Register(typeof(GameInit).Assembly);
        Startup = new StartupContent();
        string content = Path.Combine(Startup.Repository, "content");
        string scripts = Path.Combine(AppContext.BaseDirectory, "HotScripts.dll");
        var report = ContentBuild.Run(new BuildOptions(content, Packaged) { Force = true, ScriptAssembly = scripts });
        // A failed build throws from the constructor, so the tests using the fixture fail with the
        // build errors.
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
    }

    public StartupContent Startup { get; }

    public string Packaged => Path.Combine(m_Root, "packaged");

    public void Dispose()
    {
        Startup.Dispose();
        // Only a folder that does not exist is tolerated; other failures to delete still surface.
        try
        {
            Directory.Delete(m_Root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
