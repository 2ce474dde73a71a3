using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Templates;

namespace Engine.Content;

public sealed partial class ContentSystem
{
    /// <summary>Loads the asset at an address: a <see cref="TextAsset"/>, <see cref="Texture"/>, <see cref="ObjectTemplate"/>, <see cref="JsonAsset"/>, ...</summary>
    public ContentHandle<T> LoadAsset<T>(string address) where T : class
    {
        var handle = new ContentHandle<T>(this, address ?? "", m_World.Log);
        Run(handle, () =>
        {
            if (string.IsNullOrEmpty(address)) throw new InvalidDataException("an asset was asked for with an empty address");
            var asset = (T)Acquire(handle, address, typeof(T));
            handle.ReportProgress(0.9f);
            return asset;
        }, asset => handle.Complete(asset, null), address);
        return handle;
    }

    /// <summary>
    /// Loads every asset carrying <paramref name="key"/> as a label, in address order; a key that is no label but an
    /// address loads that one asset. The assets' names (file names, template root names) must be unique: two assets
    /// of one name fail the load with a message naming both. <paramref name="each"/>, when given, sees every asset
    /// on the main thread just before the completion handlers run.
    /// </summary>
    public ContentHandle<IReadOnlyList<T>> LoadAssetsByLabel<T>(string key, Action<T>? each = null) where T : class
    {
        var handle = new ContentHandle<IReadOnlyList<T>>(this, key ?? "", m_World.Log);
        Run(handle, () =>
        {
            var catalog = GetCatalog();
            IReadOnlyList<string> addresses = catalog.HasLabel(key ?? "") ? catalog.AddressesWithLabel(key!)
                : catalog.Find(key ?? "") is not null ? new[] { key! }
                : throw new InvalidDataException($"no label or address \"{key}\" in the content catalog");
            var assets = new T[addresses.Count];
            var names = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i < addresses.Count; i++)
            {
                assets[i] = (T)Acquire(handle, addresses[i], typeof(T));
                string name = NameOf(assets[i], catalog.Find(addresses[i])!);
                if (!names.TryAdd(name, addresses[i]))
                    throw new InvalidDataException(
                        $"the label \"{key}\" has two assets named \"{name}\": \"{names[name]}\" and \"{addresses[i]}\"");
                handle.ReportProgress((i + 1) / (float)addresses.Count);
            }
            return (IReadOnlyList<T>)assets;
        }, assets =>
        {
            if (each is not null)
                foreach (var asset in assets)
                {
                    try { each(asset); }
                    catch (Exception e) { m_World.Log.Exception(e); }
                }
            handle.Complete(assets, null);
        });
        return handle;
    }

    /// <summary>Instantiates the template at an address as a root of the active scene.</summary>
    public ContentHandle<SceneObject> InstantiateAsync(string address) => Instantiate(address, null, false, default, default);

    /// <summary>Instantiates the template at an address under <paramref name="parent"/>, keeping its local placement.</summary>
    public ContentHandle<SceneObject> InstantiateAsync(string address, Transform parent) =>
        Instantiate(address, parent, false, default, default);

    /// <summary>Instantiates the template at an address at a world position and rotation, under <paramref name="parent"/> when given.</summary>
    public ContentHandle<SceneObject> InstantiateAsync(string address, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(address, parent, true, position, rotation);

    private ContentHandle<SceneObject> Instantiate(string address, Transform? parent, bool place, Vector3 position, Quaternion rotation)
    {
        var handle = new ContentHandle<SceneObject>(this, address ?? "", m_World.Log);
        Run(handle, () =>
        {
            if (string.IsNullOrEmpty(address)) throw new InvalidDataException("a template was asked for with an empty address");
            var template = (ObjectTemplate)Acquire(handle, address, typeof(ObjectTemplate));
            handle.ReportProgress(0.9f);
            return template;
        }, template =>
        {
            if (parent is not null && !EngineObject.IsAlive(parent))
            {
                handle.Complete(null, $"\"{address}\" was not instantiated: its parent was destroyed while it loaded");
                return;
            }
            var made = place ? template.Instantiate(m_World, position, rotation, parent) : template.Instantiate(m_World, parent);
            handle.Complete(made, made is null ? $"\"{address}\" could not be instantiated" : null);
        }, address);
        return handle;
    }

    /// <summary>
    /// Loads the scene at an address: single mode replaces the loaded scenes (objects kept across loads stay),
    /// additive adds it. The scene is activated as soon as it is loaded; the handle completes then, with the scene.
    /// </summary>
    public ContentHandle<Scene> LoadSceneAsync(string address, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var handle = new ContentHandle<Scene>(this, address ?? "", m_World.Log);
        Run(handle, () =>
        {
            if (string.IsNullOrEmpty(address)) throw new InvalidDataException("a scene was asked for with an empty address");
            var template = (SceneTemplate)Acquire(handle, address, typeof(SceneTemplate));
            handle.ReportProgress(0.9f);
            return template;
        }, template =>
        {
            var operation = m_World.LoadScene(template, mode);
            operation.Completed += done => handle.Complete(done.Succeeded ? done.Scene : null,
                done.Succeeded ? null : done.Error ?? $"the scene \"{address}\" failed to load");
        });
        return handle;
    }

    /// <summary>Unloads a scene loaded with <see cref="LoadSceneAsync"/> and releases that handle; completes with the unloaded scene.</summary>
    public ContentHandle<Scene> UnloadSceneAsync(ContentHandle<Scene> loaded)
    {
        var handle = new ContentHandle<Scene>(this, loaded?.Key ?? "", m_World.Log);
        var scene = loaded?.Result;
        if (loaded is null || loaded.Status != ContentStatus.Succeeded || scene is null)
        {
            string error = $"the scene \"{loaded?.Key}\" cannot be unloaded: it was not loaded";
            m_World.MainThread.Enqueue(() => handle.Complete(null, error));
            return handle;
        }
        var operation = m_World.UnloadScene(scene);
        operation.Completed += done =>
        {
            loaded.Release();
            handle.Complete(done.Succeeded ? scene : null, done.Succeeded ? null : done.Error);
        };
        return handle;
    }

    /// <summary>
    /// Does <paramref name="work"/> on a worker, then <paramref name="finish"/> on the main thread in a later frame;
    /// a failure of the work completes the handle with its message instead. When <paramref name="address"/> is
    /// already loaded there is nothing to read, and the work (taking a reference on the cached asset) is done at
    /// once; completion still waits for the main-thread queue.
    /// </summary>
    private void Run<T, TMid>(ContentHandle<T> handle, Func<TMid> work, Action<TMid> finish, string? address = null)
    {
        int startFrame = m_World.Clock.FrameCount;
        Interlocked.Increment(ref m_OperationsInFlight);
        if (address is not null && IsCached(address)) Work();
        else Timing.Determinism.Of(m_World).Run(Work);

        void Work()
        {
            TMid? result = default;
            string? error = null;
            try
            {
                result = work();
            }
            catch (Exception e) when (e is InvalidDataException or TemplateLoadException)
            {
                error = $"Loading \"{handle.Key}\" failed: {e.Message}";
            }
            catch (Exception e)
            {
                error = $"Loading \"{handle.Key}\" failed: {e}";
            }
            m_World.MainThread.Enqueue(Finish);

            void Finish()
            {
                // Work that was quick enough to come back within the frame that started it waits for the next one.
                if (m_World.Clock.FrameCount == startFrame)
                {
                    m_World.MainThread.Enqueue(Finish);
                    return;
                }
                Interlocked.Decrement(ref m_OperationsInFlight);
                if (!handle.IsValid) ReleaseAcquired(handle);
                if (error is not null || !handle.IsValid)
                {
                    handle.Complete(default, error);
                    return;
                }
                try
                {
                    finish(result!);
                }
                catch (Exception e)
                {
                    handle.Complete(default, $"Loading \"{handle.Key}\" failed: {e}");
                }
            }
        }
    }

    private int m_OperationsInFlight;

    /// <summary>Loads started and not yet finished on the main thread, abandoned ones included.</summary>
    public int OperationsInFlight => Volatile.Read(ref m_OperationsInFlight);

    private static string NameOf(object asset, CatalogEntry entry) => asset switch
    {
        TextAsset text => text.Name,
        ObjectTemplate template => template.Name,
        SceneTemplate scene => scene.Name,
        Texture texture when texture.Name.Length > 0 => texture.Name,
        _ => entry.Name,
    };
}
