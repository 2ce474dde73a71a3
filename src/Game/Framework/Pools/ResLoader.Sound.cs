using System.Numerics;
using Engine.Core;

namespace GameFramwork;

public static partial class ResLoader
{
    /// <summary>
    /// A copy of the effect template <paramref name="sound"/> at <paramref name="position"/>, ready for
    /// <see cref="AudioAdapter.PlayAudio"/>: its object inactive and its adapter disabled, so nothing plays and its
    /// return timer does not run until it is played; a child of <paramref name="parent"/> when given. Null when
    /// there is no such pool or the template carries no <see cref="AudioAdapter"/> (a copy of the wrong kind goes
    /// straight back).
    /// </summary>
    public static AudioAdapter? RentSound(string sound, Vector3 position, Transform? parent)
    {
        var obj = Get(sound, position, Quaternion.Identity, null, true);
        if (obj is null) return null;
        if (obj is not AudioAdapter adapter)
        {
            LogMgr.LogError("RentSound: the template " + sound + " has no AudioAdapter");
            obj.ReturnThis();
            return null;
        }
        adapter.SceneObject.SetActive(false);
        adapter.Enabled = false;
        if (parent != null) adapter.Transform.SetParent(parent, true);
        return adapter;
    }
}
