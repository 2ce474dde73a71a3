using System.Numerics;

namespace Engine.Rendering;

/// <summary>One thing a camera draws this frame, as <see cref="DrawList"/> collected it.</summary>
public struct DrawItem
{
    public DrawItemKind Kind;
    public PrimitiveMesh Mesh;
    public MeshDetail Detail;
    public Matrix4x4 Model;
    public Color Color;
    public Texture? Texture;
    public bool ReceiveShadows;

    /// <summary>The particle system, trail or blob shadow drawn, for the other kinds.</summary>
    public Core.Component? Source;

    /// <summary>Distance from the camera, for sorting transparent items far to near.</summary>
    public float Distance;
}
