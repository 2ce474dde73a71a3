using System.Numerics;
using Engine.Core;
using Engine.Templates;

namespace GameFramwork;

/// <summary>
/// One pool of reusable copies of a template. The template is kept as a live object that never runs: a template
/// loaded from content is instantiated once under an inactive holder beneath the pool parent (so none of its
/// components is ever created), and every copy is made from it. Copies wait in a first-in first-out queue,
/// parked far below the scene but active; there is no limit on their number. Main thread only.
/// </summary>
public class ResPool
{
    public string ResName;

    /// <summary>The template; never handed out itself.</summary>
    protected internal Returnable? m_OriginObj;

    protected internal readonly Queue<Returnable> m_Queue = new();

    /// <summary>A pool over a template from content: it is made live once, under the pool parent's inactive template holder.</summary>
    public ResPool(string name, ObjectTemplate template)
    {
        ResName = name;
        var holder = ResLoader.TemplateHolder();
        var origin = holder is null ? null : template.Instantiate(holder.World, holder);
        if (origin is null)
        {
            LogMgr.LogError("对象池模板无法实例化:" + name);
            return;
        }
        // The holder copy is the template, so its copies are named "<template>(Clone)" like copies of the template.
        origin.Name = template.Name;
        Adopt(origin);
    }

    /// <summary>A pool over a live object used as the template (it is not moved, and never handed out).</summary>
    public ResPool(string name, SceneObject obj)
    {
        ResName = name;
        if (!EngineObject.IsAlive(obj))
        {
            LogMgr.LogError("对象池模板无法实例化:" + name);
            return;
        }
        Adopt(obj);
    }

    private void Adopt(SceneObject origin)
    {
        var returnable = origin.GetComponent<Returnable>() ?? origin.AddComponent<Returnable>();
        returnable.ResName = ResName;
        m_OriginObj = returnable;
    }

    /// <summary>Copies waiting in the queue.</summary>
    public int Count => m_Queue.Count;

    /// <summary>
    /// The oldest queued copy, or a new copy of the template (made under the pool parent) when the queue is
    /// empty; then, if it is not in use, puts it in use (<see cref="Returnable.Reset"/>). Copies destroyed while
    /// queued are dropped. Null, logged, only when the template itself is gone.
    /// </summary>
    public Returnable? Dequeue()
    {
        Returnable? obj = null;
        while (m_Queue.Count > 0)
        {
            var queued = m_Queue.Dequeue();
            queued.m_Queued = false;
            if (EngineObject.IsAlive(queued))
            {
                obj = queued;
                break;
            }
        }
        if (obj is null)
        {
            if (!EngineObject.IsAlive(m_OriginObj))
            {
                LogMgr.LogError("对象池模板已不存在:" + ResName);
                return null;
            }
            obj = Instantiator.Instantiate(m_OriginObj, ResLoader.EnsurePoolParent(m_OriginObj.World));
            if (obj is null) return null;
            // An element naming its script class handed over to that class's component at its creation (and is
            // destroyed at the end of this frame): the pool keeps the script's component from here on.
            if (obj is ILDuiAdapter { ILInstance: Returnable script } && !ReferenceEquals(script, obj)) obj = script;
            obj.ResName = ResName;
        }
        obj.Reset();
        return obj;
    }

    /// <summary>Parks the copy at a random place far below the scene (x −500..500, y −1000..−100, z 0), at its
    /// template's scale, and queues it once.</summary>
    public void Enqueue(Returnable obj)
    {
        if (!EngineObject.IsAlive(obj) || obj.m_Queued) return;
        var random = obj.World.Random;
        // Taken back from under a scaled parent, the copy kept its world size; mounted again by its local placement
        // (a weapon in a hand) it would grow by the parent's scale at every round trip.
        if (EngineObject.IsAlive(m_OriginObj)) obj.Transform.LocalScale = m_OriginObj.Transform.LocalScale;
        obj.Transform.Position = new Vector3(random.Range(-500f, 500f), random.Range(-1000f, -100f), 0f);
        obj.m_Queued = true;
        m_Queue.Enqueue(obj);
    }

    /// <summary>Destroys every queued copy; copies in use are not the pool's to destroy.</summary>
    public void Clear()
    {
        while (m_Queue.Count > 0)
        {
            var obj = m_Queue.Dequeue();
            obj.m_Queued = false;
            if (EngineObject.IsAlive(obj)) obj.SceneObject.Destroy();
        }
    }
}
