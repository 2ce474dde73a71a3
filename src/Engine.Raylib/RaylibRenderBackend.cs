using Engine.Maths;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Rendering.Color;
using EngineTexture = Engine.Rendering.Texture;
using NativeMaterial = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws a world through the native layer into an off-screen frame, then presents it, so the last picture can be
/// saved at any time. A frame: the directional light's shadow map (where the quality level has one), then per
/// camera, lowest depth first, into the scene target at the level's resolution: the clear, the opaque shapes
/// (culled and batched by <see cref="DrawList"/>, instanced per shape and texture), the other mesh kinds
/// (<see cref="ICameraMeshDrawer"/>), the sky behind them, then the transparent shapes, particles, trails and blob
/// shadows far to near. Then the post-processing passes scale the scene into the frame, and the text labels and
/// UI canvases (<see cref="UiRenderer"/>) are drawn over it at the window's resolution.
/// View and projection are built by the engine (+X right, +Y up, +Z forward) and handed to the shaders as they
/// are, so what is drawn lands where <see cref="Camera.WorldToScreen(Vector3)"/> says. What was drawn is counted in
/// the world's <see cref="FrameStats"/>. Window thread only; the window must be open.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int MaxFontSize = 256;
    private readonly EngineLog m_Log;
    private readonly GpuMeshes m_Meshes = new();
    private readonly GpuTextures m_Textures = new();
    private readonly TextRenderer m_Text;
    private readonly UiRenderer m_Ui;
    private readonly ShapeBatcher m_Shapes;
    private readonly EffectDrawer m_Effects;
    private readonly PostProcessor m_Post;
    private readonly ShadowMap m_ShadowMap = new();
    private readonly DrawList m_DrawList = new();
    private readonly List<Camera> m_Cameras = new();
    private readonly List<TextLabel> m_Labels = new();
    private readonly List<ICameraMeshDrawer> m_MeshDrawers = new();
    private readonly SkinnedMeshDrawer m_Skinned;
    private readonly Shader m_Sky;
    private readonly SkyLocations m_SkyLoc;
    private RenderTexture2D m_Frame;
    private RenderTexture2D m_Scene;
    private Matrix4x4 m_LightViewProjection = Matrix4x4.Identity;
    private bool m_ShadowsThisFrame;
    private FrameStats? m_Stats;
    private long m_FrameStart;
    private bool m_HasFrame;
    private bool m_InFrame;
    private bool m_FrameTargetActive;
    private bool m_Direct;
    private bool m_Disposed;

    private readonly struct SkyLocations(Shader s)
    {
        public readonly int Viewport = Loc(s, "u_Viewport"), Right = Loc(s, "u_Right"), Up = Loc(s, "u_Up"),
            Forward = Loc(s, "u_Forward"), Tan = Loc(s, "u_Tan"), Top = Loc(s, "u_Top"),
            Horizon = Loc(s, "u_Horizon"), Bottom = Loc(s, "u_Bottom");
    }

    private static int Loc(Shader shader, string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);

    /// <param name="fontPaths">Font files in order of preference; each glyph comes from the first that has it.</param>
    public RaylibRenderBackend(EngineLog log, IEnumerable<string> fontPaths)
    {
        m_Log = log;
        m_Sky = Raylib_cs.Raylib.LoadShaderFromMemory(SceneShaders.SkyVertex, SceneShaders.SkyFragment);
        if (!Raylib_cs.Raylib.IsShaderValid(m_Sky)) log.Error("The sky shader failed to build; the sky may not show");
        m_SkyLoc = new SkyLocations(m_Sky);
        m_Shapes = new ShapeBatcher(m_Meshes, m_Textures, log);
        m_Effects = new EffectDrawer(m_Textures, log);
        m_Post = new PostProcessor(log);
        m_Text = new TextRenderer(fontPaths, log);
        m_Ui = new UiRenderer(m_Text, m_Textures, log);
        m_Skinned = new SkinnedMeshDrawer(log, m_Textures);
        AddMeshDrawer(m_Skinned);
    }

    /// <summary>
    /// Keep each frame in an off-screen picture so it can be saved or read back after it was presented (the
    /// default). Off, the final passes draw straight into the window, which saves a full-screen copy a frame;
    /// <see cref="SaveFrame"/> and <see cref="ReadFrame"/> then have nothing to read until it is on again.
    /// </summary>
    public bool KeepLastFrame { get; set; } = true;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Adds a drawer of another mesh kind; it is called in every camera's opaque pass and in the shadow pass.</summary>
    public void AddMeshDrawer(ICameraMeshDrawer drawer)
    {
        if (!m_MeshDrawers.Contains(drawer)) m_MeshDrawers.Add(drawer);
    }

    public void RemoveMeshDrawer(ICameraMeshDrawer drawer) => m_MeshDrawers.Remove(drawer);

    // ---- frame -------------------------------------------------------------------------------------------

    public void BeginFrame(World world)
    {
        m_FrameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        m_Stats = FrameStats.Of(world);
        m_Stats.BeginDrawing();
        Width = Math.Max(1, Raylib_cs.Raylib.GetScreenWidth());
        Height = Math.Max(1, Raylib_cs.Raylib.GetScreenHeight());
        world.Rendering.Screen.SetSize(Width, Height);
        float scale = Math.Clamp(world.Rendering.Quality.LevelSettings.RenderScale, 0.25f, 2f);
        EnsureTarget(ref m_Frame, Width, Height);
        EnsureTarget(ref m_Scene, Math.Max(1, (int)(Width * scale)), Math.Max(1, (int)(Height * scale)));
        m_InFrame = true;
    }

    internal static void EnsureTarget(ref RenderTexture2D target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return;
        if (target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(target);
        target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    public void DrawWorld(World world)
    {
        var stats = m_Stats ??= FrameStats.Of(world);
        var rendering = world.Rendering;
        rendering.GetCamerasInDrawOrder(m_Cameras);
        DrawShadowMap(world, stats);
        Raylib_cs.Raylib.BeginTextureMode(m_Scene);
        Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        foreach (var camera in m_Cameras)
            DrawCamera(world, camera, m_Scene.Texture.Width, m_Scene.Texture.Height, stats);
        Raylib_cs.Raylib.EndTextureMode();
        // The scene is handed over; the passes after it wait for the device to finish drawing it.
        SetSubmitMs();
        var profile = rendering.ActiveVolume?.Profile;
        m_Post.PrepareBloom(m_Scene, profile?.Bloom, stats);
        m_Direct = !KeepLastFrame;
        if (m_Direct)
        {
            m_HasFrame = false;
            Raylib_cs.Raylib.BeginDrawing();
        }
        else
        {
            Raylib_cs.Raylib.BeginTextureMode(m_Frame);
            m_FrameTargetActive = true;
        }
        m_Post.DrawFinal(m_Scene, profile, Width, Height, stats);
        rendering.GetLabelsInDrawOrder(m_Labels);
        foreach (var label in m_Labels) DrawLabel(label);
        m_Ui.Draw(world, Height);
        m_Cameras.Clear();
        m_Labels.Clear();
    }

    /// <summary>Draws text over the frame (the host's counters and notices); position as on a label.</summary>
    public void DrawOverlayText(string text, Vector2 position, int size, EngineColor color,
        TextPivot pivot = TextPivot.TopLeft, bool shadow = true)
    {
        if (!m_InFrame) return;
        DrawText(text, position, size, color, pivot, shadow, new EngineColor(0, 0, 0, 0.6f));
    }

    /// <summary>Fills a rectangle of the frame (lower-left origin pixels) with a colour, over everything drawn so far.</summary>
    public void DrawOverlayRect(float x, float y, float width, float height, EngineColor color)
    {
        if (!m_InFrame) return;
        Raylib_cs.Raylib.DrawRectangle((int)x, (int)(Height - y - height), (int)width, (int)height, ToNative(color));
    }

    public void EndFrame(World world)
    {
        if (!m_InFrame) return;
        m_InFrame = false;
        m_FrameTargetActive = false;
        if (m_Direct)
        {
            Raylib_cs.Raylib.EndDrawing();
            m_Textures.EndFrame();
            return;
        }
        Raylib_cs.Raylib.EndTextureMode();
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        var source = new Rectangle(0, 0, m_Frame.Texture.Width, -m_Frame.Texture.Height);
        Raylib_cs.Raylib.DrawTexturePro(m_Frame.Texture, source, new Rectangle(0, 0, Width, Height), Vector2.Zero, 0,
            RlColor.White);
        Raylib_cs.Raylib.EndDrawing();
        m_HasFrame = true;
        m_Textures.EndFrame();
    }

    private void SetSubmitMs() =>
        m_Stats?.SetSubmitMs((float)((System.Diagnostics.Stopwatch.GetTimestamp() - m_FrameStart) * 1000.0 /
                                    System.Diagnostics.Stopwatch.Frequency));

    // ---- text ----------------------------------------------------------------------------------------------

    private void DrawLabel(TextLabel label)
    {
        if (string.IsNullOrEmpty(label.Text) || !label.TryGetScreenPosition(out var position)) return;
        DrawText(label.Text, position, label.FontSize, label.Color, label.Pivot, label.Shadow,
            new EngineColor(0, 0, 0, 0.6f * label.Color.A));
    }

    private void DrawText(string text, Vector2 position, int size, EngineColor color, TextPivot pivot, bool shadow,
        EngineColor shadowColor)
    {
        if (size <= 0) return;
        // Every size has its own atlas; absurd sizes would make huge ones.
        size = Math.Min(size, MaxFontSize);
        var block = m_Text.Measure(text, size);
        var lowerLeft = TextLabel.BlockOrigin(pivot, position, block);
        // Lower-left-origin pixels to the native top-left origin.
        var topLeft = new Vector2(MathF.Round(lowerLeft.X), MathF.Round(Height - (lowerLeft.Y + block.Y)));
        float alignX = (int)pivot % 3 * 0.5f;
        if (shadow)
        {
            float offset = MathF.Max(1f, size / 16f);
            m_Text.Draw(text, topLeft + new Vector2(offset, offset), size, ToNative(shadowColor), alignX);
        }
        m_Text.Draw(text, topLeft, size, ToNative(color), alignX);
    }

    // ---- reading pictures back ---------------------------------------------------------------------------

    /// <summary>Saves the last presented frame as PNG; false, with a logged error, when it cannot.</summary>
    public bool SaveFrame(string path)
    {
        if (!m_HasFrame || m_Frame.Id == 0)
        {
            m_Log.Error($"No frame has been drawn yet; cannot save \"{path}\"");
            return false;
        }
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_Log.Error($"Cannot create the folder for \"{path}\": {e.Message}");
            return false;
        }
        var image = ReadImage(m_Frame, PixelFormat.UncompressedR8G8B8);
        bool saved = Raylib_cs.Raylib.ExportImage(image, path);
        Raylib_cs.Raylib.UnloadImage(image);
        if (!saved) m_Log.Error($"Could not write the screenshot \"{path}\"");
        return saved;
    }

    /// <summary>The last presented frame's pixels, or null before the first frame.</summary>
    public EngineTexture? ReadFrame(TextureFormat format = TextureFormat.Rgb24) =>
        m_HasFrame ? ReadTexture(m_Frame, format) : null;

    public EngineTexture RenderToTexture(Camera camera, int width, int height, TextureFormat format)
    {
        var target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib_cs.Raylib.BeginTextureMode(target);
            Raylib_cs.Raylib.ClearBackground(RlColor.Black);
            DrawCamera(camera.World, camera, width, height, m_Stats ?? FrameStats.Of(camera.World));
            Raylib_cs.Raylib.EndTextureMode();
            var texture = ReadTexture(target, format);
            texture.Name = camera.Name;
            return texture;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
            // Asked for in the middle of drawing: go back to the frame being drawn.
            if (m_FrameTargetActive) Raylib_cs.Raylib.BeginTextureMode(m_Frame);
        }
    }

    private static Image ReadImage(RenderTexture2D target, PixelFormat format)
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
        // The device's rows run bottom up; images run top down.
        Raylib_cs.Raylib.ImageFlipVertical(ref image);
        Raylib_cs.Raylib.ImageFormat(ref image, format);
        return image;
    }

    private static EngineTexture ReadTexture(RenderTexture2D target, TextureFormat format)
    {
        var image = ReadImage(target, format == TextureFormat.Rgb24 ? PixelFormat.UncompressedR8G8B8 : PixelFormat.UncompressedR8G8B8A8);
        try
        {
            var texture = new EngineTexture(image.Width, image.Height, format);
            new ReadOnlySpan<byte>(image.Data, texture.Pixels.Length).CopyTo(texture.Pixels);
            return texture;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    // ---- helpers -------------------------------------------------------------------------------------------

    internal static RlColor ToNative(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static void SetVec3(Shader shader, int location, Vector3 value) =>
        Raylib_cs.Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    private static void SetVec2(Shader shader, int location, Vector2 value) =>
        Raylib_cs.Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec2);

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        m_Ui.Dispose();
        m_Skinned.Dispose();
        m_Text.Dispose();
        m_Shapes.Dispose();
        m_Effects.Dispose();
        m_Post.Dispose();
        m_ShadowMap.Dispose();
        m_Meshes.Dispose();
        m_Textures.Dispose();
        if (m_Frame.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(m_Frame);
        if (m_Scene.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(m_Scene);
        Raylib_cs.Raylib.UnloadShader(m_Sky);
    }
}
