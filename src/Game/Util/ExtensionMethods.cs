using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;

namespace GameFramwork;

/// <summary>Operations on transforms and numbers that movement, targeting and the battle numbers use.</summary>
public static class ExtensionMethods
{
    /// <summary>World distance to <paramref name="targetPos"/>; a missing transform is as far as can be.</summary>
    public static float DistanceTo(this Transform? trans, Vector3 targetPos)
    {
        if (trans is null)
        {
            Log.Error("DistanceTo: no transform");
            return float.MaxValue;
        }
        return Vector3.Distance(trans.Position, targetPos);
    }

    /// <summary>
    /// Unsigned angle in degrees between the forward direction and the direction to <paramref name="target"/>;
    /// 0 when the target is where the transform is (no direction to measure).
    /// </summary>
    public static float AngleTo(this Transform? trans, Vector3 target)
    {
        if (trans is null)
        {
            Log.Error("AngleTo: no transform");
            return 0f;
        }
        Vector3 to = target - trans.Position;
        Vector3 forward = trans.Forward;
        float lengths = MathF.Sqrt(to.LengthSquared() * forward.LengthSquared());
        if (lengths < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(forward, to) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    public static KwInt ToKwInt(this float value) => KwInt.FromDouble(value);

    /// <summary>Keeps the double's full precision, unlike the float constructor.</summary>
    public static KwInt ToKwInt(this double value) => KwInt.FromDouble(value);

    public static KwInt ToKwInt(this int value) => KwInt.FromDouble(value);
}
