using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Templates;

namespace GameFramwork;

/// <summary>
/// The one front for loading content and for pooled scene objects. Pools are keyed by template name and live for
/// the whole process (until <see cref="GameStatics.Reset"/>); their copies are parked under the scene object
/// "ResPool", which is kept across scene loads so that no scene change destroys a pooled copy. Main thread only:
/// loads complete in later frames and their continuations run on the main thread.
/// </summary>
public static partial class ResLoader
{
    private const string PoolParentName = "ResPool";
    private const string TemplateHolderName = "Templates";

    /// <summary>Pools by template name.</summary>
    public static readonly Dictionary<string, ResPool> m_ResPool = new(StringComparer.Ordinal);

    private static Transform? s_PoolParent;
    private static Transform? s_TemplateHolder;

    /// <summary>Where returned copies are parked ("ResPool"); made when the pools are built, or by the first pool that needs it.</summary>
    public static Transform? PoolParent => s_PoolParent != null ? s_PoolParent : null;

    /// <summary>Progress of <see cref="InitGameobjPool"/>, 0 to 1.</summary>
    public static float LoadPercent { get; private set; }

    /// <summary>True once <see cref="InitGameobjPool"/> has finished.</summary>
    public static bool InitPoolOver { get; private set; }

    /// <summary>Forgets every pool and the pool parent; part of <see cref="GameStatics.Reset"/>. The scene objects belong to their world.</summary>
    internal static void Reset()
    {
        m_ResPool.Clear();
        s_PoolParent = null;
        s_TemplateHolder = null;
        LoadPercent = 0f;
        InitPoolOver = false;
    }

    /// <summary>The pool parent of <paramref name="world"/> (the calling thread's by default), made when missing.</summary>
    internal static Transform? EnsurePoolParent(World? world = null)
    {
        world ??= World.Current;
        if (world is null)
        {
            LogMgr.LogError("ResLoader: no world runs on this thread");
            return null;
        }
        if (s_PoolParent != null && s_PoolParent.World == world) return s_PoolParent;
        var parent = new SceneObject(PoolParentName, world);
        parent.KeepAcrossLoads();
        s_PoolParent = parent.Transform;
        s_TemplateHolder = null;
        return s_PoolParent;
    }

    /// <summary>The inactive holder of the pools' templates, under the pool parent.</summary>
    internal static Transform? TemplateHolder()
    {
        var parent = EnsurePoolParent();
        if (parent is null) return null;
        if (s_TemplateHolder != null && s_TemplateHolder.Parent == parent) return s_TemplateHolder;
        var holder = new SceneObject(TemplateHolderName, parent.World);
        holder.SetActive(false);
        holder.Transform.SetParent(parent, false);
        s_TemplateHolder = holder.Transform;
        return s_TemplateHolder;
    }

    // ---- pooled objects -----------------------------------------------------------------------------------

    /// <summary>A copy from the pool <paramref name="name"/>, in use; null for an empty name or a name without a pool (then logged when <paramref name="withDebug"/> is set).</summary>
    public static Returnable? Get(string name, bool withDebug = true)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (m_ResPool.TryGetValue(name, out var pool)) return pool.Dequeue();
        if (withDebug) LogMgr.LogError("加载资源错误,对象池中没有找到对应的资源:" + name);
        return null;
    }

    /// <summary>A copy placed at a world position and rotation, then (when given) made a child of <paramref name="parent"/> keeping that placement; its trail is cleared.</summary>
    public static Returnable? Get(string name, Vector3 pos, Quaternion qua, Transform? parent = null, bool withdebug = true)
    {
        var obj = Get(name, withdebug);
        if (obj is null) return null;
        var t = obj.Transform;
        t.SetPositionAndRotation(pos, qua);
        if (parent != null) t.SetParent(parent, true);
        obj.ResetTrailRender();
        return obj;
    }

    /// <summary>A copy made a child of <paramref name="parent"/> at its local origin, unrotated; its trail is cleared.</summary>
    public static Returnable? Get(string name, Transform? parent)
    {
        var obj = Get(name, true);
        if (obj is null) return null;
        var t = obj.Transform;
        t.SetParent(parent != null ? parent : null, true);
        t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        obj.ResetTrailRender();
        return obj;
    }

    /// <summary>
    /// As <see cref="Get(string, Vector3, Quaternion, Transform?, bool)"/>; when there is no pool of that name, loads
    /// the templates at address <paramref name="name"/>, makes a pool of the first (replacing any pool of that
    /// name) and takes a copy from it. Null when nothing could be loaded.
    /// </summary>
    public static async Task<Returnable?> GetAsync(string name, Vector3 pos, Quaternion qua, Transform? parent = null)
    {
        var obj = Get(name, pos, qua, parent, false);
        if (obj is not null || string.IsNullOrEmpty(name)) return obj;
        var world = World.Current;
        if (world is null) return null;
        var handle = world.Content.LoadAssetsByLabel<ObjectTemplate>(name);
        var templates = await handle;
        if (handle.Status != Engine.Content.ContentStatus.Succeeded || templates is null || templates.Count == 0)
        {
            LogMgr.LogError(NotFoundMessage + name);
            return null;
        }
        m_ResPool[name] = new ResPool(name, templates[0]);
        return Get(name, pos, qua, parent, true);
    }

    /// <summary>
    /// Puts a returned object in its pool: the pool named by its <see cref="Returnable.ResName"/>, else the map's
    /// pool of that name. With neither, the component is destroyed and the fault logged.
    /// </summary>
    public static void Return(Returnable? obj)
    {
        if (!EngineObject.IsAlive(obj)) return;
        if (!m_ResPool.TryGetValue(obj.ResName, out var pool)) pool = Map.GetMapPool(obj.ResName);
        if (pool is null)
        {
            obj.Destroy();
            LogMgr.LogError("回收资源错误,对象池中没有找到对应的资源:" + obj.ResName);
            return;
        }
        var parent = EnsurePoolParent(obj.World);
        if (parent is not null) obj.Transform.SetParent(parent, true);
        pool.Enqueue(obj);
    }

    // ---- loot physics -------------------------------------------------------------------------------------

    /// <summary>A copy as <see cref="Get(string, Vector3, Quaternion, Transform?, bool)"/>; one with a rigid body gets its sphere collider switched on and a push away from the boy.</summary>
    public static Returnable? GetAndAddRig(string name, Vector3 pos, Quaternion qua, Transform? parent = null)
    {
        var obj = Get(name, pos, qua, parent, true);
        if (obj is null) return null;
        var body = obj.GetComponent<RigidBody>();
        if (body is null) return obj;
        SetRigAndColider(obj, true);
        body.Velocity = Vector3.Zero;
        body.AddForce(AddForcePos(pos) * 500f);
        body.LinearDrag = 5f;
        return obj;
    }

    /// <summary>Switches the object's sphere collider on or off; reports an object that has none.</summary>
    public static void SetRigAndColider(Returnable? obj, bool state)
    {
        if (!EngineObject.IsAlive(obj)) return;
        var collider = obj.GetComponent<SphereCollider>();
        if (collider is null)
        {
            Engine.Diagnostics.Log.Error(obj.Name.Replace("(Clone)", "", StringComparison.Ordinal) + "请先添加球形碰撞盒");
            return;
        }
        collider.Enabled = state;
    }

    /// <summary>Pushes the object's rigid body with the force (100, 100, 200).</summary>
    public static void AddForceReturnable(Returnable? obj)
    {
        if (!EngineObject.IsAlive(obj)) return;
        obj.GetComponent<RigidBody>()?.AddForce(new Vector3(100f, 100f, 200f));
    }

    /// <summary>
    /// The bounce direction of loot dropped at <paramref name="pos"/>: away from the boy, sideways shares divided by
    /// two random values between <see cref="GameSetting.LowBounceRandom"/> and <see cref="GameSetting.HighBounceRandom"/>,
    /// the vertical share turned round. Loot dropped where the boy stands (no direction) is not pushed.
    /// </summary>
    public static Vector3 AddForcePos(Vector3 pos)
    {
        var boy = PlayerBehaviour.BattlePlayer;
        var from = boy != null ? boy.Transform.Position : Vector3.Zero;
        var away = pos - from;
        var d = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.Zero;
        var random = World.Current?.Random;
        float r1 = random?.Range(GameSetting.LowBounceRandom, GameSetting.HighBounceRandom) ?? GameSetting.LowBounceRandom;
        float r2 = random?.Range(GameSetting.LowBounceRandom, GameSetting.HighBounceRandom) ?? GameSetting.LowBounceRandom;
        return new Vector3(SafeDivide(d.X, r1), -d.Y, SafeDivide(d.Z, r2));
    }

    private static float SafeDivide(float a, float b) => b != 0f && float.IsFinite(b) ? a / b : 0f;
}
