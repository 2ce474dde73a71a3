using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Templates;

/// <summary>
/// An object tree read from a template file, checked and converted once, ready to be instantiated any number of
/// times (see <see cref="Instantiator"/> for what a copy gets). A template is an asset: a field holding one is
/// shared by copies, not copied.
/// </summary>
public sealed class ObjectTemplate : ISharedAsset
{
    private ObjectTemplate(TemplateTree tree)
    {
        Tree = tree;
    }

    /// <summary>The name of the template's root object (copies are named this plus "(Clone)").</summary>
    public string Name => Tree.Nodes[0].Name;

    /// <summary>The file it was read from, or the name given to <see cref="Parse"/>.</summary>
    public string SourceName => Tree.Source;

    /// <summary>Number of objects in the tree, the root included.</summary>
    public int ObjectCount => Tree.Nodes.Length;

    internal TemplateTree Tree { get; }

    /// <summary>Reads a template from JSON text; throws <see cref="TemplateLoadException"/> listing every fault.</summary>
    public static ObjectTemplate Parse(string json, string sourceName, TemplateReadOptions? options = null) =>
        Parse(Encoding.UTF8.GetBytes(json), sourceName, options);

    public static ObjectTemplate Parse(byte[] utf8, string sourceName, TemplateReadOptions? options = null) =>
        new(TemplateReader.ReadObject(utf8, sourceName, options));

    /// <summary>Reads a template file; throws <see cref="TemplateLoadException"/> when it is missing or faulty.</summary>
    public static ObjectTemplate Load(string path, TemplateReadOptions? options = null) =>
        Parse(TemplateFiles.ReadAllBytes(path), path, options);

    /// <summary>Reads a template file; on failure logs every fault and returns false.</summary>
    public static bool TryLoad(string path, [NotNullWhen(true)] out ObjectTemplate? template,
        TemplateReadOptions? options = null, EngineLog? log = null)
    {
        try
        {
            template = Load(path, options);
            return true;
        }
        catch (TemplateLoadException e)
        {
            (log ?? Log.Current).Error(e.Message);
            template = null;
            return false;
        }
    }

    /// <summary>A new copy under <paramref name="parent"/> (keeping the template's local placement), or a root of
    /// the world's active scene. <paramref name="world"/> defaults to the parent's, else the current one.</summary>
    public SceneObject? Instantiate(World? world = null, Transform? parent = null) =>
        Instantiator.Instantiate(this, world, parent, false, default, default);

    /// <summary>A new copy placed at a world position and rotation, under <paramref name="parent"/> when given.</summary>
    public SceneObject? Instantiate(World? world, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiator.Instantiate(this, world, parent, true, position, rotation);

    public override string ToString() => $"{Name} ({SourceName})";
}
