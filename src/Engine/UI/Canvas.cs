using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The root of a screen-space UI: its objects and their children are laid out in canvas units and drawn, after every
/// 3D camera, through the canvas's own view of the screen (pixels, origin lower left, +Y up). One canvas unit is
/// <see cref="Scale"/> pixels. Canvases draw by <see cref="SortingOrder"/>, lowest first, ties in creation order;
/// inside a canvas, graphics draw in hierarchy order (a parent before its children, siblings in order), so later
/// ones are on top. A canvas further down the tree of another draws on its own.
/// <para>The canvas's origin is the screen's lower-left corner. Without <see cref="Camera"/> the canvas object's
/// own placement does not matter: screen positions are measured relative to it. With a camera (a UI camera that
/// draws no 3D content) the canvas places itself <see cref="PlaneDistance"/> in front of it, filling its view, so
/// the camera's screen-to-world conversion lands on canvas points.</para>
/// <para>Layout runs when the pointer is handled (start of the per-frame phase) and again before drawing.</para>
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder;

    /// <summary>Pixels per canvas unit when <see cref="ReferenceHeight"/> is 0.</summary>
    public float ScaleFactor = 1f;

    /// <summary>When above 0, the canvas is this many units high whatever the screen's height (the scale follows the screen).</summary>
    public float ReferenceHeight;

    /// <summary>
    /// With <see cref="ReferenceHeight"/>: the canvas is at least this many units wide. A screen narrower than
    /// ReferenceWidth : ReferenceHeight (a window resized tall and thin) scales the canvas down to fit its width,
    /// so what is anchored to the left and right edges keeps its room; a wider screen gives the canvas more width.
    /// </summary>
    public float ReferenceWidth;

    /// <summary>The UI camera the canvas places itself in front of; null for a canvas over the screen.</summary>
    public Camera? Camera;

    /// <summary>Distance from <see cref="Camera"/> to the canvas plane, in world units.</summary>
    public float PlaneDistance = 100f;

    private readonly List<UIGraphic> m_Graphics = new();
    private Matrix4x4 m_CanvasFromWorld = Matrix4x4.Identity;
    private float m_Scale = 1f;
    private Matrix4x4 m_ScaleMatrix = Matrix4x4.Identity;

    /// <summary>Pixels per canvas unit as of the last layout.</summary>
    public float Scale => m_Scale;

    /// <summary>The whole canvas in canvas units: the screen, from the origin.</summary>
    public UIRectangle CanvasRect
    {
        get
        {
            var screen = World.Rendering.Screen;
            return new UIRectangle(Vector2.Zero, new Vector2(screen.Width, screen.Height) / CurrentScale());
        }
    }

    /// <summary>Enabled graphics of this canvas in drawing order, as of the last layout.</summary>
    public IReadOnlyList<UIGraphic> Graphics => m_Graphics;

    protected override void OnEnabled() => UISystem.Of(World).Register(this);

    protected override void OnDisabled() => UISystem.Of(World).Unregister(this);

    private float CurrentScale()
    {
        if (ReferenceHeight > 0)
        {
            var screen = World.Rendering.Screen;
            float scale = screen.Height / ReferenceHeight;
            if (ReferenceWidth > 0 && float.IsFinite(ReferenceWidth)) scale = Math.Min(scale, screen.Width / ReferenceWidth);
            return Math.Max(1e-4f, scale);
        }
        return ScaleFactor > 0 && float.IsFinite(ScaleFactor) ? ScaleFactor : 1f;
    }

    // ---- layout --------------------------------------------------------------------------------------------

    /// <summary>Lays out every rect of the canvas and gathers its graphics in drawing order.</summary>
    public void Layout()
    {
        m_Scale = CurrentScale();
        PlaceInFrontOfCamera();
        Matrix4x4.Invert(Transform.LocalToWorld, out m_CanvasFromWorld);
        m_Graphics.Clear();
        m_ScaleMatrix = Matrix4x4.CreateScale(m_Scale, m_Scale, 1f);
        Visit(Transform, root: true, clip: null, CanvasRect);
    }

    /// <summary>Layout, then every graphic's mesh rebuilt in screen pixels: what a renderer draws.</summary>
    public void PrepareForDrawing()
    {
        Layout();
        foreach (var graphic in m_Graphics) graphic.RebuildMesh();
    }

    // Runs every frame for every active UI object: the parts each component plays come from its type's flags, so
    // the walk makes no type tests of its own.
    private void Visit(Transform t, bool root, UIRectangle? clip, UIRectangle parentRect)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        // The lists themselves, not their read-only views: every access through the view is an interface call.
        var components = obj.m_Components;
        UIRect? rect = null;
        bool masked = false;
        // Whether this object has a graphic; the root's matrix is the scale alone, so it is always made.
        bool drawn = root;
        if (!root)
        {
            // The first live canvas and the first live rect, as GetComponent finds them.
            Canvas? nested = null;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                var roles = c.m_Callbacks;
                if ((roles & (ComponentCallbacks.UICanvas | ComponentCallbacks.UIRect | ComponentCallbacks.UIMask | ComponentCallbacks.UIGraphic)) == 0 || c.m_Destroyed) continue;
                if (nested is null && (roles & ComponentCallbacks.UICanvas) != 0) nested = Unsafe.As<Canvas>(c);
                if (rect is null && (roles & ComponentCallbacks.UIRect) != 0) rect = Unsafe.As<UIRect>(c);
                if ((roles & ComponentCallbacks.UIMask) != 0) masked = true;
                if ((roles & ComponentCallbacks.UIGraphic) != 0) drawn = true;
            }
            if (nested is not null && nested.IsActiveAndEnabled) return;
            rect?.Layout(parentRect);
        }
        // Only a graphic or a mask needs the object's placement on the screen: a mere container of rects is not
        // multiplied out (its world matrix is made when someone reads it, from the same placement).
        masked &= rect is not null;
        var toScreen = root ? m_ScaleMatrix
            : drawn || masked ? t.LocalToWorld * m_CanvasFromWorld * m_ScaleMatrix
            : default;
        if (masked)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if ((components[i].m_Callbacks & ComponentCallbacks.UIMask) != 0 && components[i].IsActiveAndEnabled)
                {
                    var bounds = UIRectangle.Bounds(rect!.LocalRect, toScreen);
                    clip = clip is { } outer ? UIRectangle.Intersect(outer, bounds) : bounds;
                }
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var roles = c.m_Callbacks;
            if ((roles & (ComponentCallbacks.UILayoutHook | ComponentCallbacks.UIGraphic)) == 0 || !c.IsActiveAndEnabled) continue;
            if ((roles & ComponentCallbacks.UILayoutHook) != 0)
            {
                try { Unsafe.As<ILayoutHook>(c).BeforeChildrenLayout(); }
                catch (Exception e) { World.Log.Exception(e, c); }
            }
            if ((roles & ComponentCallbacks.UIGraphic) != 0)
            {
                var graphic = Unsafe.As<UIGraphic>(c);
                if (!drawn && !masked)
                {
                    // A graphic a hook of this object has just added.
                    toScreen = t.LocalToWorld * m_CanvasFromWorld * m_ScaleMatrix;
                    drawn = true;
                }
                graphic.Attach(this, toScreen, clip);
                m_Graphics.Add(graphic);
            }
        }
        var children = t.m_Children;
        if (children.Count == 0) return;
        // The children's parent rect: the whole canvas under the canvas, else this object's rect as laid out.
        var inner = root ? parentRect : rect?.LocalRect ?? default;
        for (int i = 0; i < children.Count; i++) Visit(children[i], root: false, clip, inner);
    }

    private void PlaceInFrontOfCamera()
    {
        if (Camera is null || !EngineObject.IsAlive(Camera)) return;
        var camera = Camera;
        var screen = World.Rendering.Screen;
        float distance = Math.Max(camera.NearClip, PlaneDistance);
        float worldHeight = camera.Orthographic
            ? 2f * camera.OrthographicSize
            : 2f * distance * MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179.99f) * MathF.PI / 360f);
        float unit = worldHeight / screen.Height * m_Scale;
        var position = camera.ScreenToWorld(new Vector3(0, 0, distance));
        var rotation = camera.Transform.Rotation;
        var parent = Transform.Parent;
        var parentScale = parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(unit / NonZero(parentScale.X), unit / NonZero(parentScale.Y), unit / NonZero(parentScale.Z));
        // Placed every layout, and mostly to where it already is: the same values under the same parent, with the
        // canvas not moved since, would give it the same local placement again, so it is left alone and its UI
        // keeps its world matrices instead of making them all anew.
        var placed = new Placement(position, rotation, scale, parent?.LocalToWorld ?? Matrix4x4.Identity,
            parent?.Rotation ?? Quaternion.Identity, Transform.LocalPosition, Transform.LocalRotation, Transform.LocalScale);
        if (m_Placed && ReferenceEquals(m_PlacedParent, parent) && SameBits(placed, m_Placement)) return;
        Transform.Position = position;
        Transform.Rotation = rotation;
        Transform.LocalScale = scale;
        m_Placement = placed with { Local = Transform.LocalPosition, LocalRotation = Transform.LocalRotation, LocalScale = Transform.LocalScale };
        m_PlacedParent = parent;
        // A placement the transform refused (not finite) is tried, and refused with its message, every time.
        m_Placed = Finite(position) && Finite(scale) && float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) &&
                   float.IsFinite(rotation.Z) && float.IsFinite(rotation.W);

        static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
        static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    }

    /// <summary>What the last placement in front of the camera was made from, and the local placement it left.</summary>
    private readonly record struct Placement(Vector3 Position, Quaternion Rotation, Vector3 Scale, Matrix4x4 ParentToWorld,
        Quaternion ParentRotation, Vector3 Local, Quaternion LocalRotation, Vector3 LocalScale);

    private Placement m_Placement;
    private Transform? m_PlacedParent;
    private bool m_Placed;

    // Bit for bit, so that a zero of the other sign or a changed NaN counts as a change.
    private static bool SameBits(in Placement a, in Placement b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Placement>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Placement>(in b)));

    /// <summary>From an object's own space to screen pixels (X, Y; Z is the depth in canvas units).</summary>
    internal Matrix4x4 ToScreenMatrix(Transform t)
    {
        float scale = CurrentScale();
        if (t == Transform) return Matrix4x4.CreateScale(scale, scale, 1f);
        Matrix4x4.Invert(Transform.LocalToWorld, out var canvasFromWorld);
        return t.LocalToWorld * canvasFromWorld * Matrix4x4.CreateScale(scale, scale, 1f);
    }

    // ---- conversions ---------------------------------------------------------------------------------------

    /// <summary>A screen point (pixels, origin lower left) in canvas units.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen) => screen / CurrentScale();

    /// <summary>The world point on the canvas under a screen point, <paramref name="depth"/> canvas units in front of its plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float depth = 0f) =>
        Transform.TransformPoint(new Vector3(ScreenToCanvasPoint(screen), depth));

    /// <summary>Where a world point on (or near) the canvas shows on the screen.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y) * CurrentScale();
    }

    /// <summary>
    /// For UI that follows a 3D point: the world position on this canvas over the screen point where
    /// <paramref name="camera"/> (the main camera when null) sees <paramref name="worldPoint"/>. False, with the
    /// position still given, when the point is behind the camera or there is no camera.
    /// </summary>
    public bool MapFromCamera(Vector3 worldPoint, out Vector3 canvasWorldPoint, Camera? camera = null)
    {
        camera ??= World.Rendering.MainCamera;
        if (camera is null)
        {
            canvasWorldPoint = Transform.Position;
            return false;
        }
        var screen = camera.WorldToScreen(worldPoint);
        canvasWorldPoint = ScreenToWorldPoint(new Vector2(screen.X, screen.Y));
        return screen.Z > 0f;
    }

    // ---- the pointer ---------------------------------------------------------------------------------------

    /// <summary>Adds the raycast-target graphics of this canvas under a screen point, topmost first, as of the last layout.</summary>
    internal void Raycast(Vector2 screen, List<UIGraphic> hits)
    {
        for (int i = m_Graphics.Count - 1; i >= 0; i--)
        {
            var g = m_Graphics[i];
            if (g.RaycastTarget && g.IsActiveAndEnabled && g.ContainsScreenPoint(screen)) hits.Add(g);
        }
    }

    /// <summary>A screen point as a world point in the plane of <paramref name="t"/> (its depth on the canvas).</summary>
    public Vector3 ScreenToWorldInPlaneOf(Transform? t, Vector2 screen)
    {
        float depth = 0f;
        if (t is not null)
        {
            Matrix4x4.Invert(Transform.LocalToWorld, out var canvasFromWorld);
            depth = Vector3.Transform(t.Position, canvasFromWorld).Z;
        }
        return ScreenToWorldPoint(screen, depth);
    }
}
