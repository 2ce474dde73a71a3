using System.Diagnostics.CodeAnalysis;
using System.Text;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Templates;

/// <summary>
/// A scene file read and checked once: the scene's name and its root objects, which keep their names when the
/// scene is built. A reference inside a root's tree is a path from that root, as in a template; a path that starts
/// with '/' names another root first ("/UIRoot/Canvas"). Load it into a world with
/// <see cref="SceneTemplateExtensions.LoadScene"/>.
/// </summary>
public sealed class SceneTemplate
{
    private SceneTemplate(string name, TemplateTree tree)
    {
        Name = name;
        Tree = tree;
    }

    /// <summary>The "name" of the file (its file name without extension when it gives none).</summary>
    public string Name { get; }

    public string SourceName => Tree.Source;

    public int RootCount => Tree.Roots.Length;

    internal TemplateTree Tree { get; }

    public static SceneTemplate Parse(string json, string sourceName, TemplateReadOptions? options = null) =>
        Parse(Encoding.UTF8.GetBytes(json), sourceName, options);

    public static SceneTemplate Parse(byte[] utf8, string sourceName, TemplateReadOptions? options = null)
    {
        var (name, tree) = TemplateReader.ReadScene(utf8, sourceName, options);
        return new SceneTemplate(name, tree);
    }

    public static SceneTemplate Load(string path, TemplateReadOptions? options = null) =>
        Parse(TemplateFiles.ReadAllBytes(path), path, options);

    public static bool TryLoad(string path, [NotNullWhen(true)] out SceneTemplate? scene,
        TemplateReadOptions? options = null, EngineLog? log = null)
    {
        try
        {
            scene = Load(path, options);
            return true;
        }
        catch (TemplateLoadException e)
        {
            (log ?? Log.Current).Error(e.Message);
            scene = null;
            return false;
        }
    }

    /// <summary>Builds the root objects into <paramref name="scene"/> and completes their construction.</summary>
    internal IReadOnlyList<SceneObject> BuildInto(World world, Scene scene)
    {
        var roots = Tree.Build(world, scene, parent: null, cloneNames: false);
        TreeBuilder.Complete(world, roots);
        return roots;
    }

    public override string ToString() => $"{Name} ({SourceName})";
}
