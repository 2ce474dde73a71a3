namespace Engine.Rendering;

/// <summary>
/// What draws a world's pictures. A host calls <see cref="BeginFrame"/>, <see cref="DrawWorld"/> and
/// <see cref="EndFrame"/> once per frame after the world's frame has run; cameras call
/// <see cref="RenderToTexture"/> whenever game code asks, on the world's thread. The window host's backend draws
/// through the graphics device; <see cref="NullRenderBackend"/> draws nothing.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Width in pixels of the surface the world's cameras draw on.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>Starts a picture; sets the world's <see cref="Screen"/> to the surface's size.</summary>
    void BeginFrame(Core.World world);

    /// <summary>Draws every enabled camera by depth, then the text labels.</summary>
    void DrawWorld(Core.World world);

    /// <summary>Finishes the picture and presents it.</summary>
    void EndFrame(Core.World world);

    /// <summary>Draws one camera into an off-screen target and reads its pixels back.</summary>
    Texture RenderToTexture(Camera camera, int width, int height, TextureFormat format);
}
