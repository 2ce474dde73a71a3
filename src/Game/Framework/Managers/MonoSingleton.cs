using Engine.Core;

namespace GameFramwork;

/// <summary>
/// Base of scene components of which one instance may exist. <see cref="Instance"/> finds or creates it on first
/// read; the registered instance is kept across scene loads. A second component of the same class, created while
/// one is registered, reports itself and is destroyed (the component only; its scene object stays).
/// Derived classes that override <see cref="OnCreate"/> call the base first. Main thread only.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    protected static T? m_Instace;

    static MonoSingleton()
    {
        MonoSingletonRegistry.Add(static () => m_Instace = null);
    }

    /// <summary>
    /// The live instance: the registered one if it still exists, else the first active one in the loaded scenes,
    /// else a new one on a new scene object named after the full class name (its <see cref="Init"/> has run when
    /// this returns). Null only when no world runs on the calling thread and none exists (reported).
    /// </summary>
    public static T Instance
    {
        get
        {
            // A destroyed component, or one whose object was destroyed, compares equal to null.
            if (m_Instace != null) return m_Instace;
            var world = World.Current;
            if (world is null)
            {
                LogMgr.LogError($"MonoSingleton: {typeof(T).FullName} cannot be found or created: no world runs on this thread");
                return null!;
            }
            var found = world.FindFirst<T>();
            if (found != null)
            {
                m_Instace = found;
                return found;
            }
            var holder = new SceneObject(typeof(T).FullName ?? typeof(T).Name, world);
            // Creation runs inside the add and registers the component, Init included.
            var created = holder.AddComponent<T>();
            m_Instace = created;
            return created;
        }
        set => m_Instace = value;
    }

    /// <summary>Called once, when an instance registers itself at its creation.</summary>
    public virtual void Init()
    {
    }

    /// <summary>For derived classes; the framework never calls it.</summary>
    public virtual void Release()
    {
    }

    protected override void OnCreate()
    {
        if (m_Instace == null)
        {
            m_Instace = (T)this;
            try
            {
                Init();
            }
            catch (Exception e)
            {
                // The instance stays registered and kept across loads even when its own set-up failed.
                LogMgr.LogException(e);
            }
            SceneObject.KeepAcrossLoads();
            return;
        }
        if (ReferenceEquals(m_Instace, this)) return;
        LogMgr.Log(string.Format("游戏中包含重复MonoSingleton {0} {1}", SceneObject.Name, GetType()));
        Destroy();
    }
}
