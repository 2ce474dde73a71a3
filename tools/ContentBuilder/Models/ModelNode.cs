namespace ContentBuilder.Models;

/// <summary>
/// One object of a generated model's tree: its name and local placement, the mesh it shows (if any), whether it
/// starts active, and the clip it plays by default (animated props: a falling tree, the fishing rod). Bones and
/// sockets are nodes too, so a character's tree is "Boy" → "Bip001" → ... with the body mesh on a child "Body".
/// </summary>
public sealed class ModelNode
{
    public ModelNode(string name) => Name = name;

    public string Name { get; }

    public Vec3 Position { get; set; } = Vec3.Zero;

    public Rotation Rotation { get; set; } = Rotation.Identity;

    public Vec3 Scale { get; set; } = Vec3.One;

    public ModelMesh? Mesh { get; set; }

    /// <summary>For a skinned mesh: the paths (from the model's root, excluding it) of the bones its joint indices name.</summary>
    public IReadOnlyList<string>? JointPaths { get; set; }

    public bool Active { get; set; } = true;

    /// <summary>The address of the clip this object plays, or empty.</summary>
    public string Clip { get; set; } = "";

    public List<ModelNode> Children { get; } = new();

    public ModelNode Add(ModelNode child)
    {
        Children.Add(child);
        return child;
    }

    /// <summary>Depth first, parents before children, in child order.</summary>
    public IEnumerable<(ModelNode Node, string Path)> Walk(string path = "")
    {
        yield return (this, path);
        foreach (var child in Children)
        foreach (var item in child.Walk(path.Length == 0 ? child.Name : path + "/" + child.Name))
            yield return item;
    }

    public ModelNode? Find(string path)
    {
        var node = this;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.Children.FirstOrDefault(c => c.Name == name);
            if (node is null) return null;
        }
        return node;
    }

    public int TriangleCount => Walk().Sum(n => n.Node.Mesh?.TriangleCount ?? 0);
}
