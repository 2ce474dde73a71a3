using Engine.Maths;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The view and projection of the directional light's shadow map: an orthographic box along the light that
/// covers <c>distance</c> world units around the ground point the camera looks at (or the point half that far
/// ahead when it looks above the horizon). The box's centre is snapped to whole texels so the shadow's edges stay
/// put while the camera moves.
/// </summary>
public static class ShadowProjection
{
    /// <summary>The light's view-projection in the engine's row-vector form (clip = world × matrix).</summary>
    public static Matrix4x4 Fit(Camera camera, Vector3 lightDirection, float distance, int mapSize)
    {
        var t = camera.Transform;
        var forward = Vector3.Transform(Axes.Forward, t.Rotation);
        var eye = t.Position;
        float half = MathF.Max(1f, distance * 0.5f);
        var focus = eye + forward * half;
        if (forward.Y < -0.05f)
        {
            float toGround = -eye.Y / forward.Y;
            // A camera high over the ground (an overview) still gets its shadows where it looks; a camera looking
            // nearly along the ground keeps them near itself.
            if (toGround > 0f && toGround < distance * 2f) focus = eye + forward * toGround;
        }
        return Fit(focus, lightDirection, half, mapSize);
    }

    /// <summary>A box of half-width <paramref name="radius"/> around <paramref name="focus"/>.</summary>
    public static Matrix4x4 Fit(Vector3 focus, Vector3 lightDirection, float radius, int mapSize)
    {
        var f = lightDirection.LengthSquared() > 0f ? Vector3.Normalize(lightDirection) : -Axes.Up;
        var up = MathF.Abs(f.Y) > 0.99f ? Axes.Forward : Axes.Up;
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        // Snap the focus to the texel grid in the light's plane.
        float texel = 2f * radius / Math.Max(1, mapSize);
        float x = MathF.Floor(Vector3.Dot(focus, r) / texel) * texel;
        float y = MathF.Floor(Vector3.Dot(focus, u) / texel) * texel;
        float z = Vector3.Dot(focus, f);
        float depth = radius * 4f;
        var view = new Matrix4x4(
            r.X, u.X, f.X, 0,
            r.Y, u.Y, f.Y, 0,
            r.Z, u.Z, f.Z, 0,
            -x, -y, -(z - depth * 0.5f), 1);
        float n = 0f, far = depth;
        var projection = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / (far - n), 0,
            0, 0, -(far + n) / (far - n), 1);
        return view * projection;
    }
}
