using System.Numerics;

namespace Engine.Rendering;

/// <summary>A bone of a skin's skeleton: its name, its parent's index (−1 for a root) and its local placement at bind time.</summary>
public readonly record struct MeshBone(string Name, int Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public MeshBone(string name, int parent, Vector3 position) : this(name, parent, position, Quaternion.Identity, Vector3.One)
    {
    }
}
