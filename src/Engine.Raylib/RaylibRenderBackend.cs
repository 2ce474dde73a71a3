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
/// saved at any time. Per camera, lowest depth first: the clear (sky gradient, colour, depth only, nothing), then
/// every enabled mesh renderer the camera sees, lit by the ambient colours and the directional light and fogged.
/// At quality level 2 the cameras draw at twice the resolution and are filtered down. Then the text labels, then the
/// UI canvases (<see cref="UiRenderer"/>).
/// View and projection are built by the engine (+X right, +Y up, +Z forward) and handed to the shaders as they
/// are, so what is drawn lands where <see cref="Camera.WorldToScreen(Vector3)"/> says. Window thread only; the
/// window must be open.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int MaxFontSize = 256;
    private readonly EngineLog m_Log;
    private readonly GpuMeshes m_Meshes = new();
    private readonly GpuTextures m_Textures = new();
    private readonly TextRenderer m_Text;
    private readonly UiRenderer m_Ui;
    private readonly SkinnedMeshDrawer m_Skinned;
    private readonly List<Camera> m_Cameras = new();
    private readonly List<TextLabel> m_Labels = new();
    private readonly Shader m_Lit;
    private readonly Shader m_Sky;
    private readonly LitLocations m_LitLoc;
    private readonly SkyLocations m_SkyLoc;
    private NativeMaterial m_Material;
    private RenderTexture2D m_Frame;
    private RenderTexture2D m_Scene;
    private int m_SceneScale;
    private bool m_HasFrame;
    private bool m_InFrame;
    private bool m_FrameTargetActive;
    private bool m_Disposed;

    private readonly struct LitLocations(Shader s)
    {
        public readonly int Mvp = Loc(s, "u_Mvp"), Model = Loc(s, "u_Model"), NormalMatrix = Loc(s, "u_NormalMatrix"),
            Color = Loc(s, "u_Color"), AmbientSky = Loc(s, "u_AmbientSky"), AmbientEquator = Loc(s, "u_AmbientEquator"),
            AmbientGround = Loc(s, "u_AmbientGround"), LightDir = Loc(s, "u_LightDir"),
            LightColor = Loc(s, "u_LightColor"), CameraPos = Loc(s, "u_CameraPos"), FogColor = Loc(s, "u_FogColor"),
            Fog = Loc(s, "u_Fog");
    }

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
        m_Lit = Raylib_cs.Raylib.LoadShaderFromMemory(SceneShaders.LitVertex, SceneShaders.LitFragment);
        m_Sky = Raylib_cs.Raylib.LoadShaderFromMemory(SceneShaders.SkyVertex, SceneShaders.SkyFragment);
        if (!Raylib_cs.Raylib.IsShaderValid(m_Lit) || !Raylib_cs.Raylib.IsShaderValid(m_Sky))
            log.Error("A scene shader failed to build; shapes or the sky may not show");
        m_LitLoc = new LitLocations(m_Lit);
        m_SkyLoc = new SkyLocations(m_Sky);
        m_Material = Raylib_cs.Raylib.LoadMaterialDefault();
        m_Material.Shader = m_Lit;
        m_Text = new TextRenderer(fontPaths, log);
        m_Ui = new UiRenderer(m_Text, m_Textures, log);
        m_Skinned = new SkinnedMeshDrawer(log, m_Textures);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    // ---- frame -------------------------------------------------------------------------------------------

    public void BeginFrame(World world)
    {
        Width = Math.Max(1, Raylib_cs.Raylib.GetScreenWidth());
        Height = Math.Max(1, Raylib_cs.Raylib.GetScreenHeight());
        world.Rendering.Screen.SetSize(Width, Height);
        int scale = world.Rendering.Quality.Level >= 2 ? 2 : 1;
        EnsureTarget(ref m_Frame, Width, Height);
        if (scale > 1) EnsureTarget(ref m_Scene, Width * scale, Height * scale);
        m_SceneScale = scale;
        m_InFrame = true;
    }

    private static void EnsureTarget(ref RenderTexture2D target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return;
        if (target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(target);
        target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    public void DrawWorld(World world)
    {
        var rendering = world.Rendering;
        rendering.GetCamerasInDrawOrder(m_Cameras);
        bool supersample = m_SceneScale > 1;
        var target = supersample ? m_Scene : m_Frame;
        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        foreach (var camera in m_Cameras) DrawCamera(world, camera, target.Texture.Width, target.Texture.Height);
        Raylib_cs.Raylib.EndTextureMode();
        Raylib_cs.Raylib.BeginTextureMode(m_Frame);
        m_FrameTargetActive = true;
        if (supersample)
        {
            var source = new Rectangle(0, 0, m_Scene.Texture.Width, -m_Scene.Texture.Height);
            Raylib_cs.Raylib.DrawTexturePro(m_Scene.Texture, source, new Rectangle(0, 0, Width, Height), Vector2.Zero, 0,
                RlColor.White);
        }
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

    public void EndFrame(World world)
    {
        if (!m_InFrame) return;
        m_InFrame = false;
        m_FrameTargetActive = false;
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

    // ---- one camera ----------------------------------------------------------------------------------------

    private void DrawCamera(World world, Camera camera, int width, int height)
    {
        var settings = world.Rendering.Settings;
        Rlgl.DrawRenderBatchActive();
        switch (camera.Clear)
        {
            case CameraClear.Sky:
                var (top, horizon, bottom) = settings.ResolveSky();
                Raylib_cs.Raylib.ClearBackground(ToNative(horizon));
                DrawSky(camera, width, height, top, horizon, bottom);
                break;
            case CameraClear.SolidColor:
                Raylib_cs.Raylib.ClearBackground(ToNative(camera.BackgroundColor.WithAlpha(1f)));
                break;
            case CameraClear.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        float aspect = (float)width / height;
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(aspect);
        SetLitUniforms(camera, settings);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Fronts are clockwise on screen in this convention; the device's default front is counter-clockwise.
        Rlgl.SetCullFace(CullFront);
        foreach (var renderer in world.Rendering.Renderers)
        {
            var model = renderer.Transform.LocalToWorld;
            if (!camera.ShouldDraw(renderer.SceneObject.Layer, model.Translation)) continue;
            DrawRenderer(renderer, model, viewProjection);
        }
        m_Skinned.Draw(world, camera, viewProjection);
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    private void SetLitUniforms(Camera camera, RenderSettings s)
    {
        var light = s.LightDirection.LengthSquared() > 0 ? Vector3.Normalize(s.LightDirection) : -Axes.Up;
        SetVec3(m_Lit, m_LitLoc.AmbientSky, s.AmbientSky.ToVector3());
        SetVec3(m_Lit, m_LitLoc.AmbientEquator, s.AmbientEquator.ToVector3());
        SetVec3(m_Lit, m_LitLoc.AmbientGround, s.AmbientGround.ToVector3());
        SetVec3(m_Lit, m_LitLoc.LightDir, light);
        SetVec3(m_Lit, m_LitLoc.LightColor, s.LightColor.ToVector3());
        SetVec3(m_Lit, m_LitLoc.CameraPos, camera.Transform.Position);
        SetVec3(m_Lit, m_LitLoc.FogColor, s.FogColor.ToVector3());
        float mode = !s.FogEnabled ? -1f : (float)(int)s.FogMode;
        Raylib_cs.Raylib.SetShaderValue(m_Lit, m_LitLoc.Fog, new Vector4(mode, s.FogStart, s.FogEnd, s.FogDensity),
            ShaderUniformDataType.Vec4);
    }

    private void DrawRenderer(MeshRenderer renderer, Matrix4x4 model, Matrix4x4 viewProjection)
    {
        var material = renderer.Material;
        var color = material?.Color ?? EngineColor.White;
        // Column-vector form for the shader; the normal matrix (inverse transpose) transposed back is the inverse.
        Raylib_cs.Raylib.SetShaderValueMatrix(m_Lit, m_LitLoc.Mvp, Matrix4x4.Transpose(model * viewProjection));
        Raylib_cs.Raylib.SetShaderValueMatrix(m_Lit, m_LitLoc.Model, Matrix4x4.Transpose(model));
        Matrix4x4.Invert(model, out var inverse);
        Raylib_cs.Raylib.SetShaderValueMatrix(m_Lit, m_LitLoc.NormalMatrix, inverse);
        Raylib_cs.Raylib.SetShaderValue(m_Lit, m_LitLoc.Color, color.ToVector4(), ShaderUniformDataType.Vec4);
        m_Material.Maps[(int)MaterialMapIndex.Albedo].Texture = m_Textures.Get(material?.Texture);
        Raylib_cs.Raylib.DrawMesh(m_Meshes.Get(renderer.Mesh), m_Material, Matrix4x4.Identity);
    }

    private void DrawSky(Camera camera, int width, int height, EngineColor top, EngineColor horizon, EngineColor bottom)
    {
        var rotation = camera.Transform.Rotation;
        float tanY = MathF.Tan((camera.Orthographic ? 60f : Math.Clamp(camera.FieldOfView, 1f, 179f)) * MathF.PI / 360f);
        SetVec2(m_Sky, m_SkyLoc.Viewport, new Vector2(width, height));
        SetVec3(m_Sky, m_SkyLoc.Right, Vector3.Transform(Vector3.UnitX, rotation));
        SetVec3(m_Sky, m_SkyLoc.Up, Vector3.Transform(Axes.Up, rotation));
        SetVec3(m_Sky, m_SkyLoc.Forward, Vector3.Transform(Vector3.UnitZ, rotation));
        SetVec2(m_Sky, m_SkyLoc.Tan, new Vector2(tanY * width / height, tanY));
        SetVec3(m_Sky, m_SkyLoc.Top, top.ToVector3());
        SetVec3(m_Sky, m_SkyLoc.Horizon, horizon.ToVector3());
        SetVec3(m_Sky, m_SkyLoc.Bottom, bottom.ToVector3());
        Raylib_cs.Raylib.BeginShaderMode(m_Sky);
        Raylib_cs.Raylib.DrawRectangle(0, 0, width, height, RlColor.White);
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
    }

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
            DrawCamera(camera.World, camera, width, height);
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
        m_Meshes.Dispose();
        m_Textures.Dispose();
        if (m_Frame.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(m_Frame);
        if (m_Scene.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(m_Scene);
        Raylib_cs.Raylib.UnloadShader(m_Lit);
        Raylib_cs.Raylib.UnloadShader(m_Sky);
        // The material's maps belong to the native layer; its shader and textures were released above.
        Raylib_cs.Raylib.MemFree(m_Material.Maps);
    }
}
