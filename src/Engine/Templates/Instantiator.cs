using System.Numerics;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Makes deep copies of object trees, from a template or from live objects: objects, components and their
/// template fields (arrays, lists and data objects copied; assets shared), with references inside the copied tree
/// pointing at the copies and references outside it kept. The copy's root is named after the source with
/// "(Clone)" appended.
/// <para>Creation and enabling of the copy's components run inside the call, after the whole tree and its field
/// values are in place, in creation order; first-frame callbacks follow in the next frame.</para>
/// <para>Without a parent the copy is a root of the active scene (a template) or of the original's scene (a live
/// object). With a parent it keeps its local placement under it; with a position and rotation it is placed there
/// in world space. A destroyed original or parent is refused with a logged error and gives null.</para>
/// </summary>
public static class Instantiator
{
    [ThreadStatic] private static CopyContext? t_SpareContext;

    public static SceneObject? Instantiate(ObjectTemplate template, Transform? parent = null) =>
        Instantiate(template, null, parent, false, default, default);

    public static SceneObject? Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation,
        Transform? parent = null) => Instantiate(template, null, parent, true, position, rotation);

    public static SceneObject? Instantiate(SceneObject original, Transform? parent = null) =>
        Copy(original, parent, false, default, default);

    public static SceneObject? Instantiate(SceneObject original, Vector3 position, Quaternion rotation,
        Transform? parent = null) => Copy(original, parent, true, position, rotation);

    /// <summary>Copies the component's object tree; returns the copy's counterpart of <paramref name="original"/>.</summary>
    public static T? Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        CopyOf(original, parent, false, default, default);

    public static T? Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component => CopyOf(original, parent, true, position, rotation);

    // ---- templates ---------------------------------------------------------------------------------------

    internal static SceneObject? Instantiate(ObjectTemplate template, World? world, Transform? parent, bool place,
        Vector3 position, Quaternion rotation)
    {
        if (parent is not null)
        {
            if (!EngineObject.IsAlive(parent))
            {
                var log = world?.Log ?? Diagnostics.Log.Current;
                log.Error($"Cannot instantiate {template.Name} under a destroyed parent");
                return null;
            }
            if (world is not null && world != parent.World)
            {
                world.Log.Error($"Cannot instantiate {template.Name} under {parent.Name}: it belongs to another world");
                return null;
            }
            world = parent.World;
        }
        world ??= World.Current;
        if (world is null)
        {
            Diagnostics.Log.Error($"Cannot instantiate {template.Name}: no world runs on this thread");
            return null;
        }
        var scene = parent is not null ? parent.SceneObject.Scene : world.ActiveScene;
        var root = template.Tree.Build(world, scene, parent, cloneNames: true)[0];
        if (place) root.Transform.SetPositionAndRotation(position, rotation);
        world.CompleteConstruction(root);
        return root;
    }

    // ---- live objects ------------------------------------------------------------------------------------

    private static T? CopyOf<T>(T original, Transform? parent, bool place, Vector3 position, Quaternion rotation)
        where T : Component
    {
        if (!EngineObject.IsAlive(original))
        {
            Diagnostics.Log.Error("Cannot instantiate a destroyed component");
            return null;
        }
        T? counterpart = null;
        Copy(original.SceneObject, parent, place, position, rotation, context => counterpart = context.Remap(original));
        return counterpart == original ? null : counterpart;
    }

    private static SceneObject? Copy(SceneObject original, Transform? parent, bool place, Vector3 position,
        Quaternion rotation, Action<CopyContext>? inspect = null)
    {
        if (!EngineObject.IsAlive(original))
        {
            Diagnostics.Log.Error("Cannot instantiate a destroyed object");
            return null;
        }
        var world = original.World;
        if (parent is not null && (!EngineObject.IsAlive(parent) || parent.World != world))
        {
            world.Log.Error($"Cannot instantiate {original.Name} under {parent?.Name}: the parent is destroyed or " +
                            "belongs to another world", original);
            return null;
        }
        var scene = parent is not null ? parent.SceneObject.Scene : original.Scene;
        var context = t_SpareContext ?? new CopyContext();
        t_SpareContext = null;
        SceneObject root;
        try
        {
            root = CopyTree(original, original.Name + "(Clone)", parent, world, scene, context);
            // Field values once every copy exists, so references inside the tree find their copies.
            foreach (var (source, copy) in context.Pairs)
                ObjectCopier.FieldCopier(source.GetType())(source, copy, context);
            if (place) root.Transform.SetPositionAndRotation(position, rotation);
            inspect?.Invoke(context);
        }
        finally
        {
            context.Reset();
            t_SpareContext = context;
        }
        world.CompleteConstruction(root);
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, string name, Transform? parent, World world, Scene scene,
        CopyContext context)
    {
        var copy = TreeBuilder.CreateObject(name, world, scene, parent, source.m_ActiveSelf);
        if (source.Layer != 0) copy.Layer = source.Layer;
        var from = source.Transform;
        TreeBuilder.Place(copy, from.LocalPosition, from.LocalRotation, from.LocalScale);
        context.Map[source] = copy;
        context.Map[from] = copy.Transform;

        var components = source.m_Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c.m_Destroyed) continue;
            var factory = InstanceFactory.WithConstructor(c.GetType());
            if (factory is null)
            {
                world.Log.Error($"Cannot copy {c.GetType().Name} of {source.Name}: it has no parameterless constructor", c);
                continue;
            }
            var made = TreeBuilder.AddComponent(copy, factory, c.m_Enabled);
            if (made is null) continue;
            context.Map[c] = made;
            context.Pairs.Add((c, made));
        }

        var children = from.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.m_Destroyed) CopyTree(child, child.Name, copy.Transform, world, scene, context);
        }
        return copy;
    }
}
