using System.Collections;
using Engine.Core;

namespace Engine.Timing;

/// <summary>All routines of one world, stepped in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly World m_World;
    private readonly List<Routine> m_Running = new();

    internal RoutineRunner(World world) => m_World = world;

    public int Count => m_Running.Count;

    internal Routine Start(Component owner, IEnumerator body, string name)
    {
        var routine = new Routine(owner, body, name);
        if (owner.m_Destroyed || !owner.IsActiveAndEnabled)
        {
            m_World.Log.Error($"Cannot start routine \"{name}\": {owner.GetType().Name} on {owner.Name} is not active", owner);
            routine.Stop();
            return routine;
        }
        (owner.m_Routines ??= new List<Routine>(2)).Add(routine);
        m_Running.Add(routine);
        routine.Advance(m_World.Clock, m_World);
        return routine;
    }

    /// <summary>The routine phase: steps each routine that was running when the phase began.</summary>
    internal void StepAll()
    {
        int count = m_Running.Count;
        for (int i = 0; i < count; i++) m_Running[i].Step(m_World.Clock, m_World);
        m_Running.RemoveAll(static r => !r.IsRunning);
    }
}
