using System.Numerics;
using Engine.Core;

namespace Engine.Templates;

/// <summary>One object of a template tree, with everything resolved: names, layer, placement, components.</summary>
internal sealed class NodeTemplate
{
    public string Name = "New Object";
    public string CloneName = "New Object(Clone)";
    public bool Active = true;
    public int Layer;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;

    /// <summary>Index of the parent node, -1 for a root.</summary>
    public int Parent = -1;

    /// <summary>The node's subtree is the index range [Index, End) of the tree's preorder node list.</summary>
    public int Index;
    public int End;

    public readonly List<int> Children = new();
    public ComponentTemplate[] Components = Array.Empty<ComponentTemplate>();
}

/// <summary>A component of a node: its type, how to make it, and the field values to give it.</summary>
internal sealed class ComponentTemplate(Type type, Func<object> factory, bool enabled, int slot)
{
    public Type Type { get; } = type;

    public Func<object> Factory { get; } = factory;

    public bool Enabled { get; } = enabled;

    /// <summary>Where the instantiated component is kept in <see cref="BuildContext.Components"/>.</summary>
    public int Slot { get; } = slot;

    public FieldAssignment[] Fields = Array.Empty<FieldAssignment>();
}

/// <summary>
/// Parsed object trees ready to instantiate: all nodes of all roots in preorder (a template has one root, a scene
/// several), component slots numbered across the whole tree, so a reference can point anywhere in it.
/// </summary>
internal sealed class TemplateTree(string source, NodeTemplate[] nodes, int[] roots, int componentSlots)
{
    public string Source { get; } = source;

    public NodeTemplate[] Nodes { get; } = nodes;

    public int[] Roots { get; } = roots;

    public int ComponentSlots { get; } = componentSlots;

    /// <summary>
    /// Makes live objects of every root, under <paramref name="parent"/> or as roots of <paramref name="scene"/>.
    /// Construction is left open: the caller places the roots and then calls <see cref="TreeBuilder.Complete"/>.
    /// </summary>
    public SceneObject[] Build(World world, Scene scene, Transform? parent, bool cloneNames)
    {
        var objects = new SceneObject[Nodes.Length];
        var components = new Component?[ComponentSlots];
        var nodes = Nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            bool isRoot = node.Parent < 0;
            var obj = TreeBuilder.CreateObject(isRoot && cloneNames ? node.CloneName : node.Name, world, scene,
                isRoot ? parent : objects[node.Parent].Transform, node.Active);
            if (node.Layer != 0) obj.Layer = node.Layer;
            TreeBuilder.Place(obj, node.Position, node.Rotation, node.Scale);
            objects[i] = obj;
            foreach (var c in node.Components)
                components[c.Slot] = TreeBuilder.AddComponent(obj, c.Factory, c.Enabled);
        }

        // Field values last: a reference may point at any object or component of the tree.
        var context = new BuildContext(objects, components);
        for (int i = 0; i < nodes.Length; i++)
        {
            foreach (var c in nodes[i].Components)
            {
                var component = components[c.Slot];
                if (component is not null && c.Fields.Length > 0) FieldAssignment.ApplyAll(c.Fields, component, context);
            }
        }

        var roots = new SceneObject[Roots.Length];
        for (int r = 0; r < roots.Length; r++) roots[r] = objects[Roots[r]];
        return roots;
    }
}
