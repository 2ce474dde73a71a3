using System.Collections;
using Engine.Core;
using Engine.Timing;

namespace GameFramwork;

/// <summary>Runs routines for code that has no component of its own; they end with this component.</summary>
public class RoutineMgr : Component
{
    public Routine? StartARoutine(IEnumerator? routine)
    {
        if (routine is null)
        {
            LogMgr.LogError("RoutineMgr.StartARoutine: no routine to start");
            return null;
        }
        return StartRoutine(routine);
    }
}
