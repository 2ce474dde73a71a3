using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using EngineColor = Engine.Rendering.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws a world's canvases over the frame after the 3D cameras, by sorting order: each canvas is laid out and its
/// meshes rebuilt (<see cref="Canvas.PrepareForDrawing"/>), then its graphics are drawn in order, images as their
/// triangles with vertex colours and textures (a sprite's part of its texture), texts line by line as the engine
/// laid them out, with <see cref="TextRenderer"/>: shadow, outline, then the glyphs tinted by the colours of their
/// quad's corners (a small program blends them over the text block when they differ) or their colour tags.
/// Graphics under a mask are cut to its rect with the scissor test (the frame target's rows run bottom up, as the
/// engine's screen does). Screen pixels with the origin at the lower left become the native top-left ones here.
/// Window thread only, inside the frame target.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private static readonly Vector2[] s_OutlineDirections =
        [new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f)];

    private const string GradientFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 u_Block;
        uniform vec4 u_BottomLeft;
        uniform vec4 u_BottomRight;
        uniform vec4 u_TopLeft;
        uniform vec4 u_TopRight;
        out vec4 finalColor;
        void main()
        {
            // The frame target's rows run bottom up, as the engine's screen does.
            vec2 t = clamp((gl_FragCoord.xy - u_Block.xy) / max(u_Block.zw, vec2(1.0)), 0.0, 1.0);
            vec4 tint = mix(mix(u_BottomLeft, u_BottomRight, t.x), mix(u_TopLeft, u_TopRight, t.x), t.y);
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse * tint;
        }
        """;

    private readonly TextRenderer m_Text;
    private readonly GpuTextures m_Textures;
    private readonly List<Canvas> m_Canvases = new();
    private readonly Shader m_Gradient;
    private readonly int m_BlockLoc, m_BottomLeftLoc, m_BottomRightLoc, m_TopLeftLoc, m_TopRightLoc;
    private bool m_Disposed;
    private UIRectangle? m_Clip;

    public UiRenderer(TextRenderer text, GpuTextures textures, EngineLog log)
    {
        m_Text = text;
        m_Textures = textures;
        m_Gradient = Raylib_cs.Raylib.LoadShaderFromMemory(null, GradientFragment);
        if (!Raylib_cs.Raylib.IsShaderValid(m_Gradient)) log.Error("The text gradient program failed to build; gradient texts show one colour");
        m_BlockLoc = Raylib_cs.Raylib.GetShaderLocation(m_Gradient, "u_Block");
        m_BottomLeftLoc = Raylib_cs.Raylib.GetShaderLocation(m_Gradient, "u_BottomLeft");
        m_BottomRightLoc = Raylib_cs.Raylib.GetShaderLocation(m_Gradient, "u_BottomRight");
        m_TopLeftLoc = Raylib_cs.Raylib.GetShaderLocation(m_Gradient, "u_TopLeft");
        m_TopRightLoc = Raylib_cs.Raylib.GetShaderLocation(m_Gradient, "u_TopRight");
    }

    /// <summary>Draws every enabled canvas of the world onto a target <paramref name="height"/> pixels high.</summary>
    public void Draw(World world, int height)
    {
        if (!UISystem.TryGet(world, out var ui) || ui is null || ui.Canvases.Count == 0) return;
        ui.GetCanvasesInDrawOrder(m_Canvases);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        // Meshes come in either winding once flipped to the native origin; draw both faces.
        Rlgl.DisableBackfaceCulling();
        foreach (var canvas in m_Canvases)
        {
            try
            {
                canvas.PrepareForDrawing();
                foreach (var graphic in canvas.Graphics)
                {
                    if (!graphic.IsVisible || graphic.Mesh.Vertices.Count == 0) continue;
                    SetClip(graphic.ClipRect);
                    if (graphic is UIText text) DrawText(text, height);
                    else DrawMesh(graphic.Mesh, (graphic as UIImage)?.MainTexture, height);
                }
                SetClip(null);
            }
            catch (Exception e)
            {
                world.Log.Exception(e, canvas);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        m_Canvases.Clear();
    }

    private void SetClip(UIRectangle? clip)
    {
        if (clip == m_Clip) return;
        Rlgl.DrawRenderBatchActive();
        m_Clip = clip;
        if (clip is not { } rect)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        Rlgl.EnableScissorTest();
        int x = (int)MathF.Floor(rect.Min.X), y = (int)MathF.Floor(rect.Min.Y);
        Rlgl.Scissor(x, y, Math.Max(0, (int)MathF.Ceiling(rect.Max.X) - x), Math.Max(0, (int)MathF.Ceiling(rect.Max.Y) - y));
    }

    private void DrawMesh(UIMesh mesh, Rendering.Texture? texture, int height)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        // Each image is a draw of its own: run on in one batch after other images and texts, a mesh picked up stray
        // vertices of the earlier draws and streaked from the world-space bars to the corner texts.
        Rlgl.DrawRenderBatchActive();
        Rlgl.CheckRenderBatchLimit(indices.Count);
        uint id = m_Textures.Get(texture).Id;
        // The texture before the mode and again after it. A change of texture while a draw of triangles is under
        // way starts a draw in the batch's default mode (quads), which would take these triangles for quads; set
        // first, the change lands in a draw the mode is then set on. A change of mode starts a draw with the
        // default texture, so the texture is set once more after it (a no-op when nothing changed).
        Rlgl.SetTexture(id);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(id);
        foreach (int index in indices)
        {
            var v = vertices[index];
            var (r, g, b, a) = v.Color.ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            // Texture rows are stored from the top down; texture coordinates here count from the bottom.
            Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(UIText text, int height)
    {
        var layout = text.Layout;
        var vertices = text.Mesh.Vertices;
        if (layout.LineCount == 0 || vertices.Count < 4 || string.IsNullOrEmpty(text.Text)) return;

        // Corners as the quad was made: lower left, lower right, upper right, upper left.
        EngineColor lowerLeftColor = vertices[0].Color, lowerRightColor = vertices[1].Color,
            upperRightColor = vertices[2].Color, upperLeftColor = vertices[3].Color;
        float alpha = upperLeftColor.A;
        if (text.ShadowOffset != Vector2.Zero)
            DrawLines(text, text.ScreenShadowOffset, height, text.ShadowColor * new EngineColor(1, 1, 1, alpha), false);
        if (text.OutlineWidth > 0f)
            foreach (var direction in s_OutlineDirections)
                DrawLines(text, direction * text.OutlineWidth, height, text.OutlineColor * new EngineColor(1, 1, 1, alpha), false);

        if (lowerLeftColor == lowerRightColor && lowerLeftColor == upperRightColor && lowerLeftColor == upperLeftColor ||
            !Raylib_cs.Raylib.IsShaderValid(m_Gradient))
        {
            DrawLines(text, Vector2.Zero, height, upperLeftColor, true);
            return;
        }
        var block = text.BlockRect;
        Raylib_cs.Raylib.BeginShaderMode(m_Gradient);
        Raylib_cs.Raylib.SetShaderValue(m_Gradient, m_BlockLoc, new Vector4(block.Min, block.Width, block.Height), ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(m_Gradient, m_BottomLeftLoc, lowerLeftColor.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(m_Gradient, m_BottomRightLoc, lowerRightColor.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(m_Gradient, m_TopLeftLoc, upperLeftColor.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(m_Gradient, m_TopRightLoc, upperRightColor.ToVector4(), ShaderUniformDataType.Vec4);
        DrawLines(text, Vector2.Zero, height, EngineColor.White, true);
        Raylib_cs.Raylib.EndShaderMode();
    }

    /// <summary>Every run of every line, moved by <paramref name="offset"/> pixels; colour tags replace the tint's colour, not its alpha.</summary>
    private void DrawLines(UIText text, Vector2 offset, int height, EngineColor tint, bool runColours)
    {
        var layout = text.Layout;
        var block = text.BlockRect;
        float top = block.Max.Y + offset.Y;
        for (int i = 0; i < layout.LineCount; i++)
        {
            var line = layout.Line(i);
            float x = block.Min.X + offset.X + (block.Width - line.Width) * text.LineAlignment;
            float y = height - (top - i * layout.LineHeight);
            foreach (var run in line.Runs)
            {
                var colour = runColours && run.Color is { } tagged ? tagged * new EngineColor(1, 1, 1, tint.A) : tint;
                m_Text.Draw(run.Text, new Vector2(MathF.Round(x + run.X), MathF.Round(y)), layout.FontSize,
                    RaylibRenderBackend.ToNative(colour));
            }
        }
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        Raylib_cs.Raylib.UnloadShader(m_Gradient);
    }
}
