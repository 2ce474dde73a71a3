namespace Engine.Rendering;

/// <summary>
/// Size in pixels of the surface a world draws on: the window's drawable area under the window host, a fixed
/// 1280×720 headless. The host updates it at the start of drawing, so it can change between frames (a resized
/// window). Screen space is pixels with the origin at the lower left and +Y up.
/// </summary>
public sealed class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    public float Aspect => Height > 0 ? (float)Width / Height : 1f;

    /// <summary>The screen of the world that runs on the calling thread, or null when none does.</summary>
    public static Screen? Current => Core.World.Current?.Rendering.Screen;

    /// <summary>Sets the size; sizes below one pixel are raised to one.</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
