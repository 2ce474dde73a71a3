/*
 * Draws a debugging window with ImGui over the finished frame and lets the user change live
 * objects through it. Sample stores each frame's duration in a ring of floats, and a log handler
 * fills a bounded queue; Draw reads both, then walks the scenes from roots down to component
 * fields. Widgets both show and edit: when one reports a change, the new value is written straight
 * into the object during the same walk. Registered panels receive this instance and draw through
 * its small public wrappers. Dispose detaches the log handler before the GUI context goes.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Inspection;
using ImGuiNET;

namespace Engine.Raylib;

/// <summary>
/// The development inspector over the game window: the scene tree (objects, their components and those
/// components' public fields, booleans and numbers editable), the latest log messages, the frame times of the
/// world's clock, and the game's own panels (<see cref="InspectorPanels"/>). Toggled by a key in the window host;
/// drawn after the frame, on top of it. Window thread only.
/// </summary>
internal sealed class Inspector : IInspectorGui, IDisposable
{
    private const int LogLines = 300;
    private const int FrameSamples = 240;

    private readonly World m_World;
    private readonly ImGuiLayer m_Gui;
    /// <summary>
    /// Touched only under a lock on itself; oldest entry first, at most LogLines of them.
    /// </summary>
    private readonly Queue<LogEntry> m_Log = new();
    private readonly float[] m_FrameTimes = new float[FrameSamples];
    /// <summary>
    /// Next slot to write, which is also the oldest sample once the ring is full.
    /// </summary>
    private int m_FrameIndex;
    /// <summary>
    /// Slots filled so far, stopping at FrameSamples; the mean divides by it.
    /// </summary>
    private int m_Samples;
    private readonly Action<LogEntry> m_OnLog;

    public Inspector(World world, string fontDirectory)
    {
        m_World = world;
        m_Gui = new ImGuiLayer(fontDirectory, world.Log);
        m_OnLog = entry =>
        {
            lock (m_Log)
            {
                m_Log.Enqueue(entry);
                while (m_Log.Count > LogLines) m_Log.Dequeue();
            }
        };
        // Subscribed last, so a font warning raised while the GUI layer is built does not reach
        // the queue.
        world.Log.MessageLogged += m_OnLog;
    }

    public bool WantsPointer => m_Gui.WantsPointer;

    /// <summary>Notes the frame just run; called every frame from the inspector's first showing on, shown or not.</summary>
    public void Sample()
    {
        m_FrameTimes[m_FrameIndex] = m_World.Clock.UnscaledDeltaTime * 1000f;
        m_FrameIndex = (m_FrameIndex + 1) % FrameSamples;
        m_Samples = Math.Min(m_Samples + 1, FrameSamples);
    }

    public void Draw(int width, int height)
    {
        m_Gui.Begin(m_World.Clock.UnscaledDeltaTime, width, height);
        // FirstUseEver leaves the window where the user later drags or sizes it. A 720 pixel high
        // frame gives a height of 660; the floor of 200 applies below 260.
        ImGui.SetNextWindowPos(new Vector2(10, 40), ImGuiCond.FirstUseEver);
        ImGui.SetNextWindowSize(new Vector2(460, Math.Max(200, height - 60)), ImGuiCond.FirstUseEver);
        if (ImGui.Begin("Inspector"))
        {
            if (ImGui.CollapsingHeader("Frame", ImGuiTreeNodeFlags.DefaultOpen)) DrawFrame();
            if (ImGui.CollapsingHeader("Scene", ImGuiTreeNodeFlags.DefaultOpen)) DrawScenes();
            if (ImGui.CollapsingHeader("Log")) DrawLog();
            foreach (var (title, draw) in InspectorPanels.Of(m_World).Panels)
            {
                if (!ImGui.CollapsingHeader(title)) continue;
                // A throwing panel shows its message in place, so the sections after it and the
                // closing End calls still run.
                try { draw(this); }
                catch (Exception e) { ImGui.TextColored(new Vector4(1, 0.4f, 0.4f, 1), e.Message); }
            }
        }
        // ImGui requires End even when Begin returned false for a collapsed window.
        ImGui.End();
        m_Gui.End(height);
    }

    private void DrawFrame()
    {
        var clock = m_World.Clock;
        float sum = 0, worst = 0;
        foreach (var t in m_FrameTimes)
        {
            sum += t;
            worst = MathF.Max(worst, t);
        }
        // Unfilled slots are zero and add nothing to the sum, so only the divisor matters: 30
        // samples of 20 ms give 600 / 30 = 20 ms and 50 fps, where dividing by 240 would give 2.5
        // ms.
        float mean = m_Samples > 0 ? sum / m_Samples : 0;
        ImGui.Text(string.Create(CultureInfo.InvariantCulture,
            $"frame {clock.FrameCount}  {mean:0.00} ms mean  {worst:0.00} ms worst  {(mean > 0 ? 1000f / mean : 0):0} fps"));
        ImGui.Text(string.Create(CultureInfo.InvariantCulture, $"time {clock.Time:0.00} s  scale {clock.TimeScale:0.##}  real {clock.RealTimeSinceStart:0.00} s"));
        // Starting at m_FrameIndex puts the oldest sample on the left. The scale reaches at least
        // 33 ms, so small jitter does not fill the graph.
        ImGui.PlotLines("ms", ref m_FrameTimes[0], FrameSamples, m_FrameIndex, "", 0f, MathF.Max(33f, worst), new Vector2(0, 60));
    }

    private void DrawScenes()
    {
        foreach (var scene in m_World.LoadedScenes) DrawScene(scene);
        DrawScene(m_World.SurvivorScene);
    }

    private void DrawScene(Scene scene)
    {
        if (scene.RootCount == 0) return;
        // ImGui hides what follows ## but hashes it into the id, so scenes with equal names open
        // and close separately.
        if (!ImGui.TreeNode($"{scene.Name}##{scene.GetHashCode()}")) return;
        // Walks a copy, because an edit further down may change the collection during the loop.
        foreach (var root in scene.Roots.ToArray()) DrawObject(root);
        ImGui.TreePop();
    }

    private void DrawObject(SceneObject obj)
    {
        // An object in a copied list may have been destroyed by an edit made earlier in this walk.
        if (!EngineObject.IsAlive(obj)) return;
        var colour = obj.ActiveInHierarchy ? new Vector4(1, 1, 1, 1) : new Vector4(0.6f, 0.6f, 0.6f, 1);
        ImGui.PushStyleColor(ImGuiCol.Text, colour);
        bool open = ImGui.TreeNode($"{obj.Name}##{obj.GetHashCode()}");
        // Popped before the early return, so the style stack stays balanced and the colour does
        // not spread to the children.
        ImGui.PopStyleColor();
        if (!open) return;
        bool active = obj.ActiveSelf;
        if (ImGui.Checkbox($"active##{obj.GetHashCode()}", ref active)) obj.SetActive(active);
        foreach (var component in obj.Components.ToArray()) DrawComponent(component);
        foreach (var child in obj.Transform.Children.ToArray()) DrawObject(child.SceneObject);
        ImGui.TreePop();
    }

    private void DrawComponent(Component component)
    {
        var type = component.GetType();
        if (!ImGui.TreeNode($"[{type.Name}]##{component.GetHashCode()}")) return;
        if (component is not Transform)
        {
            bool enabled = component.Enabled;
            if (ImGui.Checkbox($"enabled##{component.GetHashCode()}", ref enabled)) component.Enabled = enabled;
        }
        else
        {
            var t = (Transform)component;
            Value("position", t.LocalPosition);
            Value("rotation", t.LocalEulerAngles);
            Value("scale", t.LocalScale);
        }
        // Includes inherited public fields; properties are not listed.
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance)) DrawField(component, field);
        ImGui.TreePop();
    }

    private void DrawField(object owner, FieldInfo field)
    {
        string label = $"{field.Name}##{owner.GetHashCode()}{field.Name}";
        object? value;
        try { value = field.GetValue(owner); }
        catch (Exception e) { value = e.GetType().Name; }
        // Readonly fields are shown as text only.
        if (field.IsInitOnly) { Value(field.Name, value); return; }
        switch (value)
        {
            // The guard draws the widget and is true only on an edit. The bare case after it
            // catches the unedited value, which would otherwise reach default and be drawn a
            // second time as text. The pattern variable is an unboxed copy, hence SetValue.
            case bool b when ImGui.Checkbox(label, ref b): field.SetValue(owner, b); break;
            case bool: break;
            case float f when ImGui.DragFloat(label, ref f, 0.05f): field.SetValue(owner, f); break;
            case float: break;
            case int i when ImGui.DragInt(label, ref i): field.SetValue(owner, i); break;
            case int: break;
            default: Value(field.Name, value); break;
        }
    }

    private void DrawLog()
    {
        LogEntry[] entries;
        // Copied so the lock is not held while drawing.
        lock (m_Log) entries = m_Log.ToArray();
        ImGui.BeginChild("log", new Vector2(0, 220), true);
        foreach (var entry in entries)
        {
            var colour = entry.Severity switch
            {
                LogSeverity.Error => new Vector4(1, 0.4f, 0.4f, 1),
                LogSeverity.Warning => new Vector4(1, 0.85f, 0.4f, 1),
                _ => new Vector4(0.85f, 0.85f, 0.85f, 1),
            };
            ImGui.TextColored(colour, $"{entry.Frame} {entry.Message}");
        }
        // Follows new messages only while the view is already at the bottom; scrolling up keeps
        // its place.
        if (ImGui.GetScrollY() >= ImGui.GetScrollMaxY()) ImGui.SetScrollHereY(1f);
        ImGui.EndChild();
    }

    // ---- the game's panels draw through these ---------------------------------------------------------

    public void Text(string text) => ImGui.TextUnformatted(text ?? "");

    /// <summary>
    /// Invariant culture prints 1.5 with a point whatever the system's locale.
    /// </summary>
    public void Value(string label, object? value) =>
        ImGui.TextUnformatted($"{label}: {Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null"}");

    public bool Button(string label) => ImGui.Button(label);

    public bool Checkbox(string label, ref bool value) => ImGui.Checkbox(label, ref value);

    public bool SliderFloat(string label, ref float value, float min, float max) => ImGui.SliderFloat(label, ref value, min, max);

    /// <summary>
    /// Call TreePop once for each true result, and not after a false one.
    /// </summary>
    public bool TreeNode(string label) => ImGui.TreeNode(label);

    public void TreePop() => ImGui.TreePop();

    public void Separator() => ImGui.Separator();

    public void Dispose()
    {
        m_World.Log.MessageLogged -= m_OnLog;
        m_Gui.Dispose();
    }
}
