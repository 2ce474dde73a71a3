using Engine.Rendering;

namespace Engine.Effects;

/// <summary>One key of a <see cref="ColorGradient"/>: the colour (alpha included) at a time from 0 to 1.</summary>
public struct ColorKey
{
    public float Time;
    public Color Color;

    public ColorKey(float time, Color color)
    {
        Time = time;
        Color = color;
    }
}
