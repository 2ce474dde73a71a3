/*
 * Turns progress between two keys into a blend weight; each curve ends at 1, so a key's pose is
 * reached on its frame.
 */
namespace ContentBuilder.Models;

/// <summary>The easing curves, plain polynomials of t in 0..1.</summary>
public static class Easings
{
    public static double Apply(Easing easing, double t) => easing switch
    {
        Easing.Linear => t,
        Easing.In => t * t,
        Easing.Out => 1 - (1 - t) * (1 - t),
        Easing.Back => 1 + 2.70158 * Cube(t - 1) + 1.70158 * (t - 1) * (t - 1),
        Easing.Step => t >= 1 ? 1 : 0,
        _ => t * t * (3 - 2 * t),
    };

    private static double Cube(double x) => x * x * x;
}
