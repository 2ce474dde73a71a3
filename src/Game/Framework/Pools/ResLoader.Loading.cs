using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Effects;

namespace GameFramwork;

public static partial class ResLoader
{
    private const string NotFoundMessage = "没有找到对应的资源,请检查是否已加入资源分组:";

    private static ContentSystem? Content()
    {
        var world = World.Current;
        if (world is not null) return world.Content;
        LogMgr.LogError("ResLoader: no world runs on this thread");
        return null;
    }

    // ---- plain loading --------------------------------------------------------------------------------------

    /// <summary>The asset at address <paramref name="path"/>, or null (at once for an empty path; logged when the load fails).</summary>
    public static async Task<T?> LoadSync<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        var content = Content();
        if (content is null) return null;
        var handle = content.LoadAsset<T>(path);
        var asset = await handle;
        if (handle.Status == ContentStatus.Succeeded && asset is not null) return asset;
        LogMgr.LogError(NotFoundMessage + path);
        return null;
    }

    /// <summary>Starts loading the asset at <paramref name="path"/> and hands the handle to <paramref name="action"/> when done; an empty path does nothing.</summary>
    public static void LoadSync<T>(string path, Action<ContentHandle<T>>? action) where T : class
    {
        if (string.IsNullOrEmpty(path)) return;
        var handle = Content()?.LoadAsset<T>(path);
        if (handle is not null && action is not null) handle.Completed += action;
    }

    /// <summary>Instantiates the template at <paramref name="path"/> as a scene root and hands the handle to <paramref name="action"/> when done; an empty path does nothing.</summary>
    public static void InstantiateAsync(string path, Action<ContentHandle<SceneObject>>? action)
    {
        if (string.IsNullOrEmpty(path)) return;
        var handle = Content()?.InstantiateAsync(path);
        if (handle is not null && action is not null) handle.Completed += action;
    }

    /// <summary>Instantiates the template at <paramref name="path"/> at a world position and rotation, without parent.</summary>
    public static ContentHandle<SceneObject>? LoadObj(string path, Vector3 postion, Quaternion rotation) =>
        Content()?.InstantiateAsync(path, postion, rotation);

    /// <summary>Instantiates the template at <paramref name="path"/> under <paramref name="parent"/>, keeping its local placement.</summary>
    public static ContentHandle<SceneObject>? LoadObj(string path, Transform parent) =>
        Content()?.InstantiateAsync(path, parent);

    /// <summary>As <see cref="LoadObj(string, Transform)"/>, awaited; null, with "no such res " and the path in the engine log, on failure.</summary>
    public static async Task<SceneObject?> LoadInstance(string path, Transform parent)
    {
        var handle = LoadObj(path, parent);
        var made = handle is null ? null : await handle;
        if (handle is not null && handle.Status == ContentStatus.Succeeded && made is not null) return made;
        Engine.Diagnostics.Log.Error("no such res " + path);
        return null;
    }

    /// <summary>Loads the scene at <paramref name="sceneName"/> in the given mode and hands the handle to <paramref name="action"/> when done.</summary>
    public static ContentHandle<Scene>? LoadSceneAsync(string sceneName, SceneLoadMode loadSceneMode,
        Action<ContentHandle<Scene>>? action)
    {
        var handle = Content()?.LoadSceneAsync(sceneName, loadSceneMode);
        if (handle is not null && action is not null) handle.Completed += action;
        return handle;
    }

    /// <summary>Unloads a scene loaded with <see cref="LoadSceneAsync"/> and releases its handle.</summary>
    public static ContentHandle<Scene>? UnloadSceneAsync(ContentHandle<Scene>? handle) =>
        handle is null ? null : Content()?.UnloadSceneAsync(handle);

    // ---- effects ------------------------------------------------------------------------------------------

    /// <summary>Activates the object, restarts every particle system in it and its children, and clears its first trail.</summary>
    public static void SetParticle(SceneObject? effectObject)
    {
        if (!EngineObject.IsAlive(effectObject)) return;
        if (!effectObject.ActiveSelf) effectObject.SetActive(true);
        foreach (var ps in effectObject.GetComponentsInChildren<ParticleSystem>())
        {
            if (ps.IsPlaying) ps.Stop();
            ps.Play();
        }
        var trail = effectObject.GetComponentInChildren<TrailRenderer>();
        if (trail != null) trail.Clear();
    }

    /// <summary>
    /// A copy from the pool <paramref name="name"/> at <paramref name="position"/>, of component type
    /// <typeparamref name="T"/>, handed out with its object deactivated and the component disabled (the caller
    /// switches them on when it starts), under <paramref name="parent"/> when given. Null when there is none or it
    /// is of another type.
    /// </summary>
    internal static T? Rent<T>(string name, Vector3 position, Transform? parent) where T : Returnable
    {
        var obj = Get(name, position, Quaternion.Identity, null, true);
        if (obj is null) return null;
        if (obj is not T rented)
        {
            // Not what was asked for: back at once rather than left in use with no holder.
            obj.ReturnThis();
            return null;
        }
        rented.SceneObject.SetActive(false);
        rented.Enabled = false;
        if (parent != null) rented.Transform.SetParent(parent, true);
        return rented;
    }
}
