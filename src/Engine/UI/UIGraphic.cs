using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws over its object's rect (<see cref="UIRect"/>, added when missing): an image or a text.
/// Its colour is <see cref="Color"/> times <see cref="StateTint"/> (the look a control gives it), then changed by the
/// mesh effects on its object. With <see cref="RaycastTarget"/> it catches the pointer (transparent or not); without
/// it the pointer goes through to what lies below.
/// </summary>
public abstract class UIGraphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    private readonly UIMesh m_Mesh = new();
    private readonly List<UIMeshEffect> m_Effects = new();
    private Matrix4x4 m_ToScreen = Matrix4x4.Identity;
    private Matrix4x4 m_FromScreen = Matrix4x4.Identity;
    // The inverse is made when a point is first mapped after a layout, not at every layout: most graphics are
    // never asked. Until then it waits here, the matrix of the last layout that left the graphic visible.
    private Matrix4x4 m_FromScreenPending;
    private bool m_FromScreenDue;
    private Canvas? m_Canvas;
    private UIRect? m_Rect;
    private bool m_Visible;

    /// <summary>The tint a control (button, slider) puts over the colour; white otherwise.</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>The canvas that drew or laid this graphic out last, if any.</summary>
    public Canvas? Canvas => m_Canvas;

    /// <summary>The mesh of the last rebuild, in screen pixels.</summary>
    public UIMesh Mesh => m_Mesh;

    /// <summary>Not hidden by a zero scale on itself or a parent, as of the last layout.</summary>
    public bool IsVisible => m_Visible && IsActiveAndEnabled;

    public UIRect Rect => m_Rect ??= GetComponent<UIRect>() ?? AddComponent<UIRect>();

    /// <summary>Colour and tint together: what the mesh starts from.</summary>
    public Color EffectiveColor => Color * StateTint;

    protected override void OnCreate() => m_Rect = GetComponent<UIRect>() ?? AddComponent<UIRect>();

    /// <summary>The screen rect a mask above it clips it to, as of the last layout; null when nothing clips it.</summary>
    public UIRectangle? ClipRect { get; private set; }

    internal void Attach(Canvas canvas, Matrix4x4 toScreen, UIRectangle? clip = null)
    {
        m_Canvas = canvas;
        ClipRect = clip;
        m_ToScreen = toScreen;
        float det = toScreen.M11 * toScreen.M22 - toScreen.M12 * toScreen.M21;
        m_Visible = MathF.Abs(det) > 1e-9f && float.IsFinite(det);
        if (m_Visible)
        {
            m_FromScreenPending = toScreen;
            m_FromScreenDue = true;
        }
    }

    /// <summary>Whether a screen point falls on this graphic's rect, as of the last layout.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!m_Visible || m_Canvas is null) return false;
        if (ClipRect is { } clip && !clip.Contains(screen)) return false;
        return Rect.LocalRect.Contains(ScreenToLocal(screen));
    }

    /// <summary>A screen point in this object's own space (the rect's pivot at the origin), as of the last layout.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        if (m_FromScreenDue)
        {
            Matrix4x4.Invert(m_FromScreenPending, out m_FromScreen);
            m_FromScreenDue = false;
        }
        return UIRectangle.Transform(screen, m_FromScreen);
    }

    /// <summary>Makes the mesh afresh from the rect and the fields, in screen pixels, and lets the effects change it.</summary>
    public void RebuildMesh()
    {
        m_Mesh.Clear();
        if (!m_Visible || !IsActiveAndEnabled) return;
        if (ClipRect is { } clip && (clip.Width <= 0 || clip.Height <= 0)) return;
        int first = m_Mesh.Vertices.Count;
        FillMesh(m_Mesh, Rect.LocalRect);
        var vertices = m_Mesh.Vertices;
        for (int i = first; i < vertices.Count; i++)
        {
            var v = vertices[i];
            v.Position = UIRectangle.Transform(v.Position, m_ToScreen);
            vertices[i] = v;
        }
        if (ClipRect is { } cut && vertices.Count > first)
        {
            // Wholly outside its mask: nothing to draw.
            var (min, max) = m_Mesh.Bounds();
            if (max.X <= cut.Min.X || max.Y <= cut.Min.Y || min.X >= cut.Max.X || min.Y >= cut.Max.Y)
            {
                m_Mesh.Clear();
                return;
            }
        }
        m_Effects.Clear();
        SceneObject.GetComponents(m_Effects);
        foreach (var effect in m_Effects)
        {
            if (!effect.IsActiveAndEnabled) continue;
            try { effect.ModifyMesh(m_Mesh); }
            catch (Exception e) { World.Log.Exception(e, effect); }
        }
        OnMeshBuilt(m_ToScreen);
    }

    /// <summary>Adds the graphic's triangles in its own space (the rect's pivot at the origin), coloured <see cref="EffectiveColor"/>.</summary>
    protected abstract void FillMesh(UIMesh mesh, UIRectangle rect);

    /// <summary>After the mesh is in screen pixels: a text works out its drawn size here.</summary>
    protected virtual void OnMeshBuilt(Matrix4x4 toScreen) { }

    /// <summary>Adds a quad over <paramref name="rect"/> with texture coordinates over <paramref name="uv"/>.</summary>
    protected static void AddQuad(UIMesh mesh, UIRectangle rect, UIRectangle uv, Color color)
    {
        int a = mesh.AddVertex(rect.Min, color, uv.Min);
        int b = mesh.AddVertex(new Vector2(rect.Max.X, rect.Min.Y), color, new Vector2(uv.Max.X, uv.Min.Y));
        int c = mesh.AddVertex(rect.Max, color, uv.Max);
        int d = mesh.AddVertex(new Vector2(rect.Min.X, rect.Max.Y), color, new Vector2(uv.Min.X, uv.Max.Y));
        mesh.AddTriangle(a, b, c);
        mesh.AddTriangle(a, c, d);
    }
}
