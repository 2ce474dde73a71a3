/*
 * Builds two altered copies of the repository's content under one temporary folder and gives out
 * the paths of the packaged results. The constructor does the work through Build, which copies the
 * content tree, rewrites one table row by row and runs the content build, so a failed build fails
 * construction. Dispose releases the startup content and deletes the folder with both variants.
 */
using System.Text.Json.Nodes;
using ContentBuilder;
using Engine.Templates;
using Game.Tests.Startup;
using GameFramwork;

namespace Game.Tests.Battle.States;

/// <summary>
/// The game's own content and scripts built once in two variants: monsters no party can stand against, and weapons
/// that reach nobody (every fighter chases and none can strike).
/// </summary>
public sealed class BattleVariantContent : IDisposable
{
    /// <summary>
    /// The GUID keeps two instances, even in parallel test processes, from writing into the same
    /// folder.
    /// </summary>
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "game-battles-" + Guid.NewGuid().ToString("N"));

    public BattleVariantContent()
    {
        ComponentTypes.Register(typeof(GameInit).Assembly);
        Startup = new StartupContent();
        Build("strong", "Monster.json", row =>
        {
            if ((int)row["Sid"]! == 1) return; // the pet stays as it is
            row["Atk"] = 100000;
            row["Life"] = 10000000;
        });
        Build("unreachable", "Weapon.json", row => row["Range"] = 0);
    }

    internal StartupContent Startup { get; }

    public string Strong => Path.Combine(m_Root, "strong", "packaged");

    public string Unreachable => Path.Combine(m_Root, "unreachable", "packaged");

    private void Build(string variant, string tableName, Action<JsonNode> change)
    {
        string content = Path.Combine(m_Root, variant, "content");
        Copy(Path.Combine(Startup.Repository, "content"), content);
        string table = Path.Combine(content, "tables", tableName);
        var rows = JsonNode.Parse(File.ReadAllText(table))!.AsArray();
        // The change edits the parsed nodes in place, so writing rows back carries it. The copy is
        // overwritten, and the repository's table stays as it was.
        foreach (var row in rows) change(row!);
        File.WriteAllText(table, rows.ToJsonString());
        string scripts = Path.Combine(AppContext.BaseDirectory, "HotScripts.dll");
        var report = ContentBuild.Run(new BuildOptions(content, Path.Combine(m_Root, variant, "packaged")) { Force = true, ScriptAssembly = scripts });
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
    }

    private static void Copy(string from, string to)
    {
        // Directories come first because File.Copy does not create missing ones.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public void Dispose()
    {
        Startup.Dispose();
        try
        {
            // A root that is already gone counts as deleted; other failures, such as a file still
            // open, reach the caller.
            Directory.Delete(m_Root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
