using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A mesh from content: its triangles (with vertex colours when the file has them), an optional skin, and an
/// optional texture its material shows by default. Shared by every renderer that draws it. The file format is read
/// by <see cref="MeshFileReader"/> and written down in content/README.md.
/// </summary>
public sealed class MeshAsset : ISharedAsset
{
    public MeshAsset(string name, MeshData data, MeshSkin? skin = null, Texture? texture = null)
    {
        if (skin is not null && skin.Weights.Length != data.VertexCount)
            throw new ArgumentException($"the skin has {skin.Weights.Length} weights for {data.VertexCount} vertices");
        Name = name;
        Data = data;
        Skin = skin;
        Texture = texture;
    }

    public string Name { get; }

    public MeshData Data { get; }

    public MeshSkin? Skin { get; }

    public Texture? Texture { get; }

    public override string ToString() => Name;
}
