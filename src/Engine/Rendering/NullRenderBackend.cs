namespace Engine.Rendering;

/// <summary>
/// The backend of a world that is not drawn (headless hosts, tests): it keeps a fixed screen size and draws
/// nothing. Rendering to a texture gives a texture filled with what the camera clears to, which is what an empty
/// picture of that camera would hold.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public NullRenderBackend(int width = Screen.DefaultWidth, int height = Screen.DefaultHeight)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public int Width { get; }

    public int Height { get; }

    public void BeginFrame(Core.World world) => world.Rendering.Screen.SetSize(Width, Height);

    public void DrawWorld(Core.World world)
    {
    }

    public void EndFrame(Core.World world)
    {
    }

    public Texture RenderToTexture(Camera camera, int width, int height, TextureFormat format)
    {
        var texture = new Texture(width, height, format) { Name = camera.Name };
        texture.Fill(ClearColorOf(camera).WithAlpha(1f));
        return texture;
    }

    /// <summary>The colour a camera's picture starts from: the sky's horizon, its background colour, or black.</summary>
    public static Color ClearColorOf(Camera camera) => camera.Clear switch
    {
        CameraClear.Sky => camera.World.Rendering.Settings.ResolveSky().Horizon,
        CameraClear.SolidColor => camera.BackgroundColor,
        _ => Color.Black,
    };
}
