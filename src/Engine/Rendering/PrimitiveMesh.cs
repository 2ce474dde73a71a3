namespace Engine.Rendering;

/// <summary>
/// Built-in shapes, all centred on the object's origin: a cube of side 1; a sphere of diameter 1; a cylinder and
/// a capsule of diameter 1 and height 2 along Y; a plane of 10×10 in X and Z facing +Y; a cone of base diameter 1
/// and height 1 pointing +Y.
/// </summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}
