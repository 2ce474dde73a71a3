using Engine.Core;
using Engine.Gestures;

namespace GameFramwork;

/// <summary>The game's way to the main orbit camera: which target it orbits.</summary>
public class TBOrbitHelper : MonoSingleton<TBOrbitHelper>
{
    public bool m_IsBattleScene;

    /// <summary>Gives the main orbit camera <paramref name="target"/>; nothing without a target or an orbit camera.</summary>
    public void SetTarget(Transform? target, bool isBattleScene)
    {
        var orbit = OrbitCamera.Main;
        if (target == null || orbit is null) return;
        orbit.SetTarget(target);
        if (orbit.Target == target) m_IsBattleScene = isBattleScene;
    }
}
