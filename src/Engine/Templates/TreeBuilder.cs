using System.Numerics;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Builds a copied tree the way an instantiate needs it: every object is made in its "under construction" state,
/// so adding components runs no callbacks, and is hung straight under its parent; field values are set after the
/// whole tree exists; then <see cref="Complete"/> runs creation and enabling in creation order.
/// </summary>
internal static class TreeBuilder
{
    public static SceneObject CreateObject(string name, World world, Scene scene, Transform? parent, bool activeSelf)
    {
        var obj = new SceneObject(name, world, scene, constructing: true);
        obj.m_ActiveSelf = activeSelf;
        if (parent is null)
        {
            obj.m_ActiveInHierarchy = activeSelf;
            return obj;
        }
        // The constructor made it a root of the scene (the last one); a child is no root. Taking it off the end
        // directly keeps this O(1) however many roots the scene has.
        var roots = scene.m_Roots;
        if (roots.Count > 0 && ReferenceEquals(roots[^1], obj)) roots.RemoveAt(roots.Count - 1);
        else scene.RemoveRoot(obj);
        var transform = obj.Transform;
        transform.m_Parent = parent;
        parent.m_Children.Add(transform);
        obj.m_ActiveInHierarchy = activeSelf && parent.SceneObject.m_ActiveInHierarchy;
        return obj;
    }

    public static void Place(SceneObject obj, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var transform = obj.Transform;
        transform.SetLocalPositionAndRotation(position, rotation);
        if (scale != Vector3.One) transform.LocalScale = scale;
    }

    /// <summary>Makes a component of the object, enabled or not, without callbacks; null (logged) when its
    /// constructor fails.</summary>
    public static Component? AddComponent(SceneObject obj, Func<object> factory, bool enabled)
    {
        Component component;
        try
        {
            component = (Component)factory();
        }
        catch (Exception e)
        {
            obj.World.Log.Exception(e, obj);
            return null;
        }
        component.m_Enabled = enabled;
        obj.World.AddComponent(obj, component);
        return component;
    }

    /// <summary>
    /// Ends construction of the given roots' trees. Every object of every root leaves its building state before
    /// any creation callback runs, so a callback of the first root already finds the other roots; callbacks then
    /// run root by root, which is creation order since the roots were made one after another.
    /// </summary>
    public static void Complete(World world, IReadOnlyList<SceneObject> roots)
    {
        if (roots.Count > 1)
            foreach (var root in roots) ClearBuildingMark(root);
        foreach (var root in roots) world.CompleteConstruction(root);
    }

    private static void ClearBuildingMark(SceneObject obj)
    {
        obj.m_Constructing = false;
        foreach (var child in obj.Transform.m_Children) ClearBuildingMark(child.SceneObject);
    }
}
