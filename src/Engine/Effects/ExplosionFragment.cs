using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>One flying piece of a <see cref="MeshExplosion"/>, in world space.</summary>
public struct ExplosionFragment
{
    public PrimitiveMesh Mesh;
    public Vector3 Position;
    public Vector3 Velocity;
    public Quaternion Rotation;

    /// <summary>Axis and speed (radians per second) it tumbles about.</summary>
    public Vector3 SpinAxis;
    public float SpinSpeed;

    public Vector3 Scale;

    /// <summary>The piece's colour; its alpha falls to 0 as it fades.</summary>
    public Color Color;

    public Texture? Texture;

    public readonly Matrix4x4 LocalToWorld =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}
