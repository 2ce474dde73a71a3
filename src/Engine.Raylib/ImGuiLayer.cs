using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using ImGuiNET;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// An immediate-mode GUI context fed by the window's mouse and keyboard and drawn through the native 2D batch:
/// each draw command's triangles go out with its texture under its clip rect (scissor). Glyphs come from the
/// bundled fonts (Latin with Vietnamese, merged with the common Chinese set). Made on first use only, so windows
/// that never show the inspector never load the native GUI library. Window thread only.
/// </summary>
internal sealed unsafe class ImGuiLayer : IDisposable
{
    private readonly IntPtr m_Context;
    private Texture2D m_FontTexture;
    private bool m_Disposed;

    public ImGuiLayer(string fontDirectory, EngineLog log)
    {
        m_Context = ImGui.CreateContext();
        ImGui.SetCurrentContext(m_Context);
        var io = ImGui.GetIO();
        io.NativePtr->IniFilename = null;   // no layout file beside the game
        LoadFonts(io, fontDirectory, log);
        io.Fonts.GetTexDataAsRGBA32(out IntPtr pixels, out int width, out int height, out _);
        var image = new Image { Data = (void*)pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        m_FontTexture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        io.Fonts.SetTexID((IntPtr)m_FontTexture.Id);
        io.Fonts.ClearTexData();
        ImGui.StyleColorsDark();
    }

    private static void LoadFonts(ImGuiIOPtr io, string directory, EngineLog log)
    {
        var latin = Path.Combine(directory, "DejaVuSans.ttf");
        var chinese = Path.Combine(directory, "DroidSansFallbackFull.ttf");
        if (!File.Exists(latin))
        {
            log.Warning($"Inspector: no font at \"{latin}\"; it uses the built-in ASCII font");
            io.Fonts.AddFontDefault();
            return;
        }
        io.Fonts.AddFontFromFileTTF(latin, 16f, null, io.Fonts.GetGlyphRangesDefault());
        if (!File.Exists(chinese)) return;
        var config = new ImFontConfigPtr(ImGuiNative.ImFontConfig_ImFontConfig());
        config.MergeMode = true;
        io.Fonts.AddFontFromFileTTF(chinese, 16f, config, io.Fonts.GetGlyphRangesChineseSimplifiedCommon());
        config.Destroy();
    }

    /// <summary>The GUI wants the pointer (it is over a window or dragging one): the game should not see it.</summary>
    public bool WantsPointer => ImGui.GetIO().WantCaptureMouse;

    public bool WantsKeyboard => ImGui.GetIO().WantCaptureKeyboard;

    /// <summary>Starts a GUI frame with the devices as they are now; native coordinates (top left, +Y down).</summary>
    public void Begin(float deltaTime, int width, int height)
    {
        ImGui.SetCurrentContext(m_Context);
        var io = ImGui.GetIO();
        io.DisplaySize = new Vector2(width, height);
        io.DeltaTime = deltaTime > 0 ? deltaTime : 1f / 60f;
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        io.AddMousePosEvent(mouse.X, mouse.Y);
        io.AddMouseButtonEvent(0, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left));
        io.AddMouseButtonEvent(1, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right));
        io.AddMouseButtonEvent(2, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle));
        float wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0) io.AddMouseWheelEvent(0, wheel);
        foreach (var (key, native) in s_Keys) io.AddKeyEvent(key, Raylib_cs.Raylib.IsKeyDown(native));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Ctrl, Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftControl));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Shift, Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftShift));
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed()) io.AddInputCharacter((uint)c);
        ImGui.NewFrame();
    }

    private static readonly (ImGuiKey, KeyboardKey)[] s_Keys =
    [
        (ImGuiKey.Tab, KeyboardKey.Tab), (ImGuiKey.LeftArrow, KeyboardKey.Left), (ImGuiKey.RightArrow, KeyboardKey.Right),
        (ImGuiKey.UpArrow, KeyboardKey.Up), (ImGuiKey.DownArrow, KeyboardKey.Down), (ImGuiKey.Enter, KeyboardKey.Enter),
        (ImGuiKey.Escape, KeyboardKey.Escape), (ImGuiKey.Backspace, KeyboardKey.Backspace), (ImGuiKey.Delete, KeyboardKey.Delete),
        (ImGuiKey.Home, KeyboardKey.Home), (ImGuiKey.End, KeyboardKey.End), (ImGuiKey.A, KeyboardKey.A),
        (ImGuiKey.C, KeyboardKey.C), (ImGuiKey.V, KeyboardKey.V), (ImGuiKey.X, KeyboardKey.X),
    ];

    /// <summary>Ends the GUI frame and draws it into the current target, <paramref name="height"/> pixels high.</summary>
    public void End(int height)
    {
        ImGui.Render();
        var data = ImGui.GetDrawData();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.EnableScissorTest();
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdListsRange[n];
            var vertices = (ImDrawVert*)list.VtxBuffer.Data;
            var indices = (ushort*)list.IdxBuffer.Data;
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var cmd = list.CmdBuffer[c];
                if (cmd.UserCallback != IntPtr.Zero) continue;
                var clip = cmd.ClipRect;
                if (clip.Z <= clip.X || clip.W <= clip.Y) continue;
                // The frame target's rows run bottom up: the scissor is given from its bottom edge.
                Rlgl.Scissor((int)clip.X, (int)(height - clip.W), (int)(clip.Z - clip.X), (int)(clip.W - clip.Y));
                DrawTriangles(vertices, indices, cmd);
                Rlgl.DrawRenderBatchActive();
            }
        }
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawTriangles(ImDrawVert* vertices, ushort* indices, ImDrawCmdPtr cmd)
    {
        int done = 0;
        int count = (int)cmd.ElemCount;
        while (done < count)
        {
            // Batches hold a limited number of vertices: send in pieces of whole triangles.
            int piece = Math.Min(count - done, 3 * 1024);
            Rlgl.CheckRenderBatchLimit(piece);
            // The texture after the mode: a change of mode starts a draw with the default texture.
            Rlgl.Begin((int)DrawMode.Triangles);
            Rlgl.SetTexture((uint)cmd.TextureId);
            for (int i = 0; i < piece; i++)
            {
                var v = vertices[indices[cmd.IdxOffset + done + i] + cmd.VtxOffset];
                Rlgl.Color4ub((byte)v.col, (byte)(v.col >> 8), (byte)(v.col >> 16), (byte)(v.col >> 24));
                Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                Rlgl.Vertex2f(v.pos.X, v.pos.Y);
            }
            Rlgl.End();
            done += piece;
        }
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        Raylib_cs.Raylib.UnloadTexture(m_FontTexture);
        ImGui.DestroyContext(m_Context);
    }
}
