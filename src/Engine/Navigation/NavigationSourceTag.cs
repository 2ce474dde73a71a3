using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Navigation;

/// <summary>
/// Marks an object's geometry for the navigation build: its box colliders and primitive renderers (and those of its
/// children, down to a child with a tag of its own), or, when it has none, the box given here. A tile tags its
/// ground as walkable; ornaments and trees tag themselves as obstacles.
/// </summary>
public sealed class NavigationSourceTag : Component
{
    public NavigationSourceKind Kind = NavigationSourceKind.Walkable;

    public bool IncludeChildren = true;

    /// <summary>The box used when the object has no geometry of its own, in its local space.</summary>
    public Vector3 Center;

    public Vector3 Size = Vector3.One;

    private NavigationSystem? m_System;

    protected override void OnEnabled()
    {
        m_System = NavigationSystem.Of(World);
        m_System.Register(this);
    }

    protected override void OnDisabled() => m_System?.Unregister(this);

    /// <summary>Adds this tag's boxes to <paramref name="results"/>.</summary>
    public void CollectSources(List<NavigationBuildSource> results)
    {
        int before = results.Count;
        Collect(SceneObject, results, root: true);
        if (results.Count == before)
            results.Add(new NavigationBuildSource(Kind, Matrix4x4.CreateTranslation(Center) * Transform.LocalToWorld, Size));
    }

    private void Collect(SceneObject obj, List<NavigationBuildSource> results, bool root)
    {
        if (!obj.ActiveInHierarchy) return;
        if (!root && obj.GetComponent<NavigationSourceTag>() is not null) return;
        var world = obj.Transform.LocalToWorld;
        foreach (var c in obj.Components)
        {
            if (c is BoxCollider { Enabled: true, IsTrigger: false } box)
                results.Add(new NavigationBuildSource(Kind, Matrix4x4.CreateTranslation(box.Center) * world, box.Size));
            else if (c is MeshRenderer { Enabled: true } renderer)
                results.Add(new NavigationBuildSource(Kind, world, PrimitiveSize(renderer.Mesh)));
        }
        if (!IncludeChildren) return;
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject, results, root: false);
    }

    private static Vector3 PrimitiveSize(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Plane => new Vector3(10f, 0f, 10f),
        PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => new Vector3(1f, 2f, 1f),
        _ => Vector3.One,
    };
}
