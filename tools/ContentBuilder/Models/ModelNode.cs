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

    /// <summary>The addresses of the clips this object plays (the first by default), or none.</summary>
    public IReadOnlyList<string> Clips { get; set; } = [];

    /// <summary>With several clips: the integer parameter whose value n switches to the n-th clip ("State" of the fishing rod).</summary>
    public string Parameter { get; set; } = "";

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

    /// <summary>A copy of the tree (meshes shared), for a model that includes another.</summary>
    public ModelNode Copy(string? name = null)
    {
        var copy = new ModelNode(name ?? Name)
        {
            Position = Position, Rotation = Rotation, Scale = Scale, Mesh = Mesh, JointPaths = JointPaths, Active = Active,
            Clips = Clips, Parameter = Parameter,
        };
        foreach (var child in Children) copy.Add(child.Copy());
        return copy;
    }
}
