using Engine.Maths;
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A view into the world from its object's transform, looking along the transform's forward (+Z) with its up
/// (+Y) up and +X to the right. Perspective with a vertical field of view, or orthographic with a half height.
/// Screen points are pixels of the world's <see cref="Rendering.Screen"/> with the origin at the lower left; their Z
/// is the distance in front of the camera along its forward axis, in world units (negative behind it).
/// Enabled cameras draw in order of <see cref="Depth"/>, lowest first, ties in creation order.
/// Projection matrices map to clip space with depth −1 at the near plane and +1 at the far plane.
/// </summary>
public sealed class Camera : Component
{
    public const int LayerCount = LayerTable.Count;

    public bool Orthographic;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize = 5f;

    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public CameraClear Clear = CameraClear.Sky;
    public Color BackgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>Layers this camera draws (bit n = layer n).</summary>
    public int CullingMask = -1;

    /// <summary>
    /// Per layer, the distance beyond which objects of that layer are not drawn; 0 means the far clip distance.
    /// Distances are measured along the camera's forward axis, or straight from the camera when
    /// <see cref="CullSpherically"/> is set. Entries past the array's end count as 0.
    /// </summary>
    public float[] LayerCullDistances = new float[LayerCount];

    public bool CullSpherically;

    /// <summary>Drawing order among cameras: lower first, so higher ones draw on top.</summary>
    public float Depth;

    /// <summary>Marks the camera that <see cref="Main"/> prefers.</summary>
    public bool IsMain;

    private float m_TanFov = MathF.Tan(30f * MathF.PI / 180f);
    private float m_TanFovOf = 60f;

    /// <summary>
    /// The first enabled camera (in creation order) of the calling thread's world that is marked
    /// <see cref="IsMain"/>, or failing that the first enabled camera; null when there is none.
    /// </summary>
    public static Camera? Main => World.Current?.Rendering.MainCamera;

    public Screen Screen => World.Rendering.Screen;

    public int PixelWidth => World.Rendering.Screen.Width;

    public int PixelHeight => World.Rendering.Screen.Height;

    public float Aspect => World.Rendering.Screen.Aspect;

    protected override void OnEnabled() => World.Rendering.Register(this);

    protected override void OnDisabled() => World.Rendering.Unregister(this);

    private float TanHalfFov()
    {
        // Cached: the tangent is the costly part of a conversion and the field of view rarely changes.
        if (FieldOfView != m_TanFovOf)
        {
            m_TanFovOf = FieldOfView;
            m_TanFov = MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179.99f) * (MathF.PI / 360f));
        }
        return m_TanFov;
    }

    // ---- matrices (row vectors, as System.Numerics: clip = world * View * Projection) -------------------------

    /// <summary>World to camera space: +X right, +Y up, +Z forward. Scale of the transform is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) *
                   Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>Camera space to clip space for a target of the given width / height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float n = NearClip, f = FarClip;
        if (Orthographic)
        {
            float h = OrthographicSize;
            return new Matrix4x4(
                1f / (h * aspect), 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float k = TanHalfFov();
        return new Matrix4x4(
            1f / (k * aspect), 0, 0, 0,
            0, 1f / k, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    // ---- conversions -------------------------------------------------------------------------------------

    /// <summary>A world point to screen pixels (lower-left origin) and its depth in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 worldPoint)
    {
        var screen = World.Rendering.Screen;
        return WorldToScreen(worldPoint, screen.Width, screen.Height);
    }

    /// <summary>As <see cref="WorldToScreen(Vector3)"/>, for a target of the given size.</summary>
    public Vector3 WorldToScreen(Vector3 worldPoint, int width, int height)
    {
        var t = Transform;
        var local = Vector3.Transform(worldPoint - t.Position, Quaternion.Conjugate(t.Rotation));
        float aspect = (float)width / height;
        float nx, ny;
        if (Orthographic)
        {
            float h = OrthographicSize;
            nx = local.X / (h * aspect);
            ny = local.Y / h;
        }
        else
        {
            float k = TanHalfFov() * local.Z;
            nx = local.X / (k * aspect);
            ny = local.Y / k;
        }
        return new Vector3((nx + 1f) * 0.5f * width, (ny + 1f) * 0.5f * height, local.Z);
    }

    /// <summary>A screen point (pixels, lower-left origin) with its depth in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorld(Vector3 screenPoint)
    {
        var screen = World.Rendering.Screen;
        return ScreenToWorld(screenPoint, screen.Width, screen.Height);
    }

    public Vector3 ScreenToWorld(Vector3 screenPoint, int width, int height)
    {
        var t = Transform;
        float aspect = (float)width / height;
        float nx = screenPoint.X / width * 2f - 1f;
        float ny = screenPoint.Y / height * 2f - 1f;
        float z = screenPoint.Z;
        Vector3 local;
        if (Orthographic)
        {
            float h = OrthographicSize;
            local = new Vector3(nx * h * aspect, ny * h, z);
        }
        else
        {
            float k = TanHalfFov() * z;
            local = new Vector3(nx * k * aspect, ny * k, z);
        }
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    /// <summary>
    /// The ray from the near plane through a screen point: from the camera's position outwards for perspective,
    /// along the camera's forward for orthographic.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = World.Rendering.Screen;
        var t = Transform;
        var rotation = t.Rotation;
        float aspect = screen.Aspect;
        float nx = screenPoint.X / screen.Width * 2f - 1f;
        float ny = screenPoint.Y / screen.Height * 2f - 1f;
        if (Orthographic)
        {
            float h = OrthographicSize;
            var origin = t.Position + Vector3.Transform(new Vector3(nx * h * aspect, ny * h, NearClip), rotation);
            return new Ray(origin, Vector3.Transform(Axes.Forward, rotation));
        }
        float k = TanHalfFov();
        var direction = Vector3.Transform(new Vector3(nx * k * aspect, ny * k, 1f), rotation);
        return new Ray(t.Position + direction * NearClip, direction);
    }

    // ---- culling -----------------------------------------------------------------------------------------

    /// <summary>The distance limit for objects of <paramref name="layer"/>: its cull distance, or the far clip.</summary>
    public float CullDistanceOf(int layer)
    {
        var distances = LayerCullDistances;
        if (distances is not null && (uint)layer < (uint)distances.Length && distances[layer] > 0f)
            return MathF.Min(distances[layer], FarClip);
        return FarClip;
    }

    /// <summary>
    /// Whether an object of <paramref name="layer"/> at <paramref name="worldPosition"/> is drawn by this camera:
    /// its layer is in <see cref="CullingMask"/> and it is no farther than that layer's cull distance.
    /// </summary>
    public bool ShouldDraw(int layer, Vector3 worldPosition)
    {
        if (!LayerTable.MaskContains(CullingMask, layer)) return false;
        var t = Transform;
        var offset = worldPosition - t.Position;
        float distance = CullSpherically
            ? offset.Length()
            : Vector3.Dot(offset, Vector3.Transform(Axes.Forward, t.Rotation));
        return distance <= CullDistanceOf(layer);
    }

    // ---- off-screen ----------------------------------------------------------------------------------------

    /// <summary>
    /// Draws this camera's view once into an off-screen target of the given size and returns its pixels, through
    /// the world's render backend. Headless, the texture is filled with what the camera clears to (the sky's
    /// horizon colour, or the background colour). Sizes below one pixel are refused with a logged error and
    /// give a 1×1 texture.
    /// </summary>
    public Texture RenderToTexture(int width, int height, TextureFormat format = TextureFormat.Rgb24)
    {
        if (width < 1 || height < 1)
        {
            World.Log.Error($"Cannot render into a {width}×{height} target", this);
            width = Math.Max(1, width);
            height = Math.Max(1, height);
        }
        try
        {
            return World.Rendering.Backend.RenderToTexture(this, width, height, format);
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
            return new Texture(width, height, format);
        }
    }
}
