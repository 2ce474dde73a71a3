using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The host with a window: real time from the machine's clock, the mouse standing in for the one touch (positions
/// converted to the engine's lower-left origin), the wheel and the keys read in the input phase, and after each
/// frame the world drawn by <see cref="RaylibRenderBackend"/> with a frames-per-second counter on top.
/// F12 saves a screenshot into the persistent data directory; F3 (<see cref="OverlayKey"/>) switches the
/// frame-time overlay on and off (<see cref="FrameTimeOverlay"/>); <see cref="InspectorKey"/> shows or hides the
/// development inspector (made at its first showing; while it has the pointer the game does not); F11 or Alt+Enter
/// switches between the window and a borderless window over the whole monitor. The window can be resized (down to
/// <see cref="MinimumWidth"/> × <see cref="MinimumHeight"/>); the screen's size follows it at the start of drawing.
/// The clock is read once a frame and held through it. Losing the focus (after the window once had it) tells the
/// game through <see cref="PauseSignal"/>. It stops when the game quits, the window is closed or a replay ends.
/// One window per process; everything runs on the thread that created the host.
/// </summary>
public sealed class WindowHost : Host
{
    private static bool s_WindowOpen;
    private readonly RaylibRenderBackend m_Backend;
    private string? m_FpsText;
    private int m_FpsShown = -1;
    private readonly FrameTimeOverlay m_Overlay = new();
    private bool m_Closed;
    private string? m_PendingScreenshot;
    private readonly string m_FontDirectory;
    private Inspector? m_Inspector;
    private bool m_InspectorShown;
    private bool m_InspectorFailed;
    private bool m_SeenFocus;

    /// <summary>The smallest window the UI is laid out for.</summary>
    public const int MinimumWidth = 640;

    public const int MinimumHeight = 360;

    /// <param name="fontDirectory">Where the bundled fonts are; default "fonts" beside the executable.</param>
    /// <exception cref="WindowUnavailableException">No window can be opened here; the reason is in the message.</exception>
    public WindowHost(HostOptions? options = null, string? fontDirectory = null)
        : base(options ?? new HostOptions(), new StopwatchTimeSource(), latchTime: true)
    {
        try
        {
            OpenWindow(Options);
        }
        catch
        {
            World.ReleaseCurrent();
            throw;
        }
        m_FontDirectory = fontDirectory ?? DefaultFontDirectory;
        m_Backend = new RaylibRenderBackend(World.Log, FontFiles(m_FontDirectory));
        // Layout measures with the fonts the window draws with.
        World.Services.Set(TextMetrics.FromDirectory(fontDirectory ?? DefaultFontDirectory, World.Log));
        World.Rendering.Backend = m_Backend;
        World.Rendering.Screen.SetSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        World.Audio.Device = Options.SoundOutput
            ? Audio.RaylibAudioDevice.OpenOrSilent(World)
            : new Engine.Audio.SilentAudioDevice(World.Clock);
    }

    /// <summary>The folder "fonts" beside the executable.</summary>
    public static string DefaultFontDirectory => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>The fonts used, in order of preference: a Latin font with Vietnamese, then one with Chinese.</summary>
    public static readonly string[] FontFileNames = TextMetrics.FontFileNames;

    public RaylibRenderBackend Backend => m_Backend;

    /// <summary>
    /// Draw a lone frames-per-second counter in the upper left corner while the frame-time overlay is hidden. Off
    /// by default: the game's own panels sit in that corner, and F3 shows the rate with the rest of the overlay.
    /// </summary>
    public bool ShowFps { get; set; }

    /// <summary>The key that switches the frame-time overlay on and off.</summary>
    public const Key OverlayKey = Key.F3;

    /// <summary>Show the frame-time overlay (FPS, update and draw time, draw calls, triangles, visible objects).</summary>
    public bool ShowFrameTimes
    {
        get => m_Overlay.Visible;
        set => m_Overlay.Visible = value;
    }

    /// <summary>The key that shows or hides the development inspector; <see cref="Key.None"/> turns it off.</summary>
    public Key InspectorKey { get; set; } = Key.F1;

    /// <summary>Runs after the devices are read each frame and may change what they said (scripted input for tests and
    /// demos); not while a recording is replayed.</summary>
    public Action<InputState>? InputScript { get; set; }

    /// <summary>The inspector is showing.</summary>
    public bool InspectorShown
    {
        get => m_InspectorShown;
        set => m_InspectorShown = value && !m_InspectorFailed;
    }

    public override bool ShouldStop => m_Closed || base.ShouldStop || Raylib_cs.Raylib.WindowShouldClose();

    /// <summary>
    /// Why no window can be opened here, checked without touching the native library; null when it is worth
    /// trying. Opening can still fail later (a display that refuses the connection).
    /// </summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set";
    }

    private static void OpenWindow(HostOptions options)
    {
        var reason = WhyNoDisplay();
        if (reason is not null) throw new WindowUnavailableException(reason);
        if (s_WindowOpen) throw new WindowUnavailableException("a window is already open in this process");
        try
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib_cs.Raylib.InitWindow(options.WindowWidth, options.WindowHeight, options.WindowTitle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            throw new WindowUnavailableException($"the native graphics library could not be loaded: {e.Message}", e);
        }
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new WindowUnavailableException("the window could not be opened (display or graphics driver refused)");
        s_WindowOpen = true;
        // Escape belongs to the game, not to closing the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        Raylib_cs.Raylib.SetTargetFPS(60);
    }

    private static IEnumerable<string> FontFiles(string directory) =>
        FontFileNames.Select(name => Path.Combine(directory, name));

    /// <summary>Frames per second the window aims at (0: as fast as possible).</summary>
    public void SetTargetFps(int fps) => Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, fps));

    protected override void PollInput(InputState input)
    {
        // The native layer gathered events when the previous frame was presented.
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        int height = Raylib_cs.Raylib.GetScreenHeight();
        // The inspector's windows keep the pointer from the game while it is over them.
        bool ours = !(m_InspectorShown && m_Inspector is { WantsPointer: true });
        input.SetPointer(new Vector2(mouse.X, height - mouse.Y), ours && Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetButtons(ours && Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right), ours && Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle));
        float wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0 && ours) input.AddWheel(wheel);
        foreach (var (key, native) in KeyMap.All) input.SetKey(key, Raylib_cs.Raylib.IsKeyDown(native));
        InputScript?.Invoke(input);
    }

    /// <summary>
    /// A window never focused (a display without a window manager) counts as focused, so only a real loss pauses;
    /// a minimised window does not have the focus.
    /// </summary>
    protected override bool HasFocus
    {
        get
        {
            if (m_Closed) return true;
            bool focused = Raylib_cs.Raylib.IsWindowFocused() && !Raylib_cs.Raylib.IsWindowMinimized();
            if (focused) m_SeenFocus = true;
            return focused || !m_SeenFocus;
        }
    }

    /// <summary>A replay recorded in a window of another size asks for that size (the game's frame sees it either way).</summary>
    protected override void ReplaySize(int width, int height)
    {
        base.ReplaySize(width, height);
        if (m_Closed || IsFullscreen) return;
        // Never below the smallest window, which the frame's start would undo again.
        width = Math.Max(width, MinimumWidth);
        height = Math.Max(height, MinimumHeight);
        if (Raylib_cs.Raylib.GetScreenWidth() != width || Raylib_cs.Raylib.GetScreenHeight() != height)
            Raylib_cs.Raylib.SetWindowSize(width, height);
    }

    /// <summary>A window manager that ignores the smallest size (or none at all) is held to it here, before the frame.</summary>
    protected override void BeforeFrame()
    {
        if (m_Closed || IsFullscreen || Raylib_cs.Raylib.IsWindowMinimized()) return;
        int width = Raylib_cs.Raylib.GetScreenWidth(), height = Raylib_cs.Raylib.GetScreenHeight();
        if (width < MinimumWidth || height < MinimumHeight)
            Raylib_cs.Raylib.SetWindowSize(Math.Max(width, MinimumWidth), Math.Max(height, MinimumHeight));
    }

    /// <summary>The window covers its monitor without a border.</summary>
    public bool IsFullscreen => !m_Closed && Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches between the window and a borderless window over its monitor.</summary>
    public void ToggleFullscreen()
    {
        if (m_Closed) return;
        Raylib_cs.Raylib.ToggleBorderlessWindowed();
        World.Log.Info(IsFullscreen ? "Fullscreen" : "Windowed");
    }

    protected override void Draw()
    {
        if (m_Closed) return;
        try
        {
            m_Backend.BeginFrame(World);
            m_Backend.DrawWorld(World);
            if (World.Input.KeyDown(OverlayKey)) m_Overlay.Visible = !m_Overlay.Visible;
            if (m_Overlay.Visible) m_Overlay.Draw(m_Backend, Diagnostics.FrameStats.Of(World), World.Rendering);
            else if (ShowFps) DrawFps();
            DrawInspector();
            m_Backend.EndFrame(World);
        }
        catch (Exception e)
        {
            World.Log.Exception(e);
        }
        if (m_PendingScreenshot is not null)
        {
            // Asked for while frames went straight to the window: this frame was kept for it.
            SaveScreenshot(m_PendingScreenshot);
            m_PendingScreenshot = null;
            m_Backend.KeepLastFrame = false;
        }
        if (HostShortcuts.FullscreenToggled(World.Input)) ToggleFullscreen();
        if (World.Input.KeyDown(Key.F12))
        {
            if (m_Backend.KeepLastFrame) SaveScreenshot(DefaultScreenshotPath());
            else
            {
                m_PendingScreenshot = DefaultScreenshotPath();
                m_Backend.KeepLastFrame = true;
            }
        }
    }

    private void DrawInspector()
    {
        if (InspectorKey != Key.None && World.Input.KeyDown(InspectorKey)) InspectorShown = !m_InspectorShown;
        if (m_Inspector is null && m_InspectorShown)
        {
            try
            {
                m_Inspector = new Inspector(World, m_FontDirectory);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                World.Log.Error($"The inspector cannot start: its native library is missing ({e.Message})");
                m_InspectorFailed = true;
                m_InspectorShown = false;
                return;
            }
        }
        m_Inspector?.Sample();
        if (m_InspectorShown) m_Inspector?.Draw(m_Backend.Width, m_Backend.Height);
    }

    private void DrawFps()
    {
        int fps = Raylib_cs.Raylib.GetFPS();
        if (fps != m_FpsShown || m_FpsText is null)
        {
            m_FpsShown = fps;
            m_FpsText = $"FPS {fps}";
        }
        m_Backend.DrawOverlayText(m_FpsText, new Vector2(10, World.Rendering.Screen.Height - 8), 20,
            new Rendering.Color(1f, 1f, 0.6f));
    }

    private string DefaultScreenshotPath()
    {
        var directory = World.App?.PersistentDirectory ?? Environment.CurrentDirectory;
        return Path.Combine(directory, "Screenshots", $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    /// <summary>Saves the last drawn frame (with its text and counter) as PNG; false, logged, when it cannot.</summary>
    public bool SaveScreenshot(string path)
    {
        bool saved = m_Backend.SaveFrame(path);
        if (saved) World.Log.Info($"Screenshot saved to {path}");
        return saved;
    }

    /// <summary>The last drawn frame's pixels, or null before the first frame.</summary>
    public Texture? ReadLastFrame() => m_Backend.ReadFrame();

    protected override void DisposeHost()
    {
        m_Inspector?.Dispose();
        m_Inspector = null;
        m_Backend.Dispose();
        World.Rendering.Backend = new NullRenderBackend();
        World.Audio.CloseDevice();
        Raylib_cs.Raylib.CloseWindow();
        m_Closed = true;
        s_WindowOpen = false;
    }
}
