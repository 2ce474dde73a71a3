using System.Numerics;

namespace GameFramwork;

/// <summary>The drift shared by the floating numbers and experience texts.</summary>
internal static class FloatingText
{
    /// <summary>
    /// Moves <paramref name="position"/> towards <paramref name="ideal"/> by <paramref name="speed"/> × the unscaled
    /// frame time (a visual motion, so pausing the battle does not freeze it), and puts the element over it.
    /// </summary>
    public static void Step(DuiAdaper element, ref Vector3 position, Vector3 ideal, float speed)
    {
        if (position != ideal)
        {
            float t = Math.Clamp(speed * element.World.Clock.UnscaledDeltaTime, 0f, 1f);
            position = Vector3.Lerp(position, ideal, t);
        }
        element.Transform.Position = element.GetUIPosition(position);
    }
}
