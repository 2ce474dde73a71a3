/*
 * Builds a small content folder together with a script assembly and checks that the assembly and
 * its symbols land in the catalog, that changed assembly bytes make the next build run again, and
 * that a path to no assembly fails the build. The tests call ContentBuild.Run themselves because
 * SourceTree.Build does not take a script assembly.
 */
using Engine.Content;

namespace ContentBuilder.Tests;

public sealed class ScriptAssetsTests
{
    [Fact]
    public void TheScriptAssemblyAndItsSymbolsBecomeTextAssetsAndChangesRebuild()
    {
        using var tree = new SourceTree().Write("text/Note.txt", "hello");
        string dll = Path.Combine(tree.Root, "HotScripts.dll");
        File.WriteAllBytes(dll, [1, 2, 3]);
        // The options name only the dll, so the symbols are found by lying beside it under the
        // same name.
        File.WriteAllBytes(Path.ChangeExtension(dll, ".pdb"), [4, 5]);
        BuildReport Build() => ContentBuild.Run(new BuildOptions(tree.Content, tree.Out()) { ScriptAssembly = dll });

        var first = Build();
        Assert.True(first.Succeeded, string.Join("\n", first.Errors));
        var catalog = ContentCatalog.Parse(File.ReadAllBytes(Path.Combine(tree.Out(), "Android", "catalog.json")));
        var assembly = catalog.Find(ScriptAssets.AssemblyAddress);
        var symbols = catalog.Find(ScriptAssets.SymbolsAddress);
        Assert.Equal((ScriptAssets.Bundle, AssetKinds.Text), (assembly?.Bundle, assembly?.Kind));
        Assert.Equal(ScriptAssets.Bundle, symbols?.Bundle);

        // Same inputs, same output folder: this run must find nothing to do.
        Assert.True(Build().UpToDate);
        File.WriteAllBytes(dll, [1, 2, 3, 4]); // a rebuilt script assembly is new content
        Assert.False(Build().UpToDate);
    }

    [Fact]
    public void AMissingScriptAssemblyFailsTheBuild()
    {
        using var tree = new SourceTree().Write("text/Note.txt", "hello");
        var report = ContentBuild.Run(new BuildOptions(tree.Content, tree.Out()) { ScriptAssembly = Path.Combine(tree.Root, "none.dll") });
        Assert.False(report.Succeeded);
        Assert.Contains(report.Errors, e => e.ToString().Contains("script assembly does not exist"));
    }
}
