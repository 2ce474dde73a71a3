using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// How a lit surface reads the directional light's shadow map, shared by the shapes' program and the models'
/// (rigid and skinned), so that both take the same taps, bias and fade: a tree's shadow falls alike on a tile
/// model and on a built-in plane.
/// </summary>
internal static class ShadowReceiving
{
    /// <summary>
    /// GLSL: <c>ShadowFactor(shadowCoord, facing)</c>, 1 lit .. 0 in shadow, for the position in the shadow map's
    /// texture space (<see cref="ToTexture"/>: the light's box is orthographic, so no division) and the cosine
    /// between the normal and the way to the light. Reads <c>u_ShadowMap</c> and
    /// <c>u_Shadow</c> (on (1) or off, texel size, depth bias, soft (1) or hard; see <see cref="Parameters"/>).
    /// The bias grows as the surface turns from the light (where one texel spans more depth). Towards the edge of
    /// the map the shadow fades out, so the map's border never shows as a line where shadows stop.
    /// </summary>
    public const string Functions = """
        uniform sampler2D u_ShadowMap;
        uniform vec4 u_Shadow;
        float ShadowTap(vec2 uv, float depth)
        {
            return depth > texture(u_ShadowMap, uv).r ? 0.0 : 1.0;
        }
        float ShadowFactor(vec3 p, float facing)
        {
            if (u_Shadow.x < 0.5) return 1.0;
            float edge = max(abs(p.x - 0.5), abs(p.y - 0.5)) * 2.0;
            if (edge >= 1.0 || p.z >= 1.0) return 1.0;
            float depth = p.z - u_Shadow.z * (1.0 + 3.0 * (1.0 - facing));
            float lit;
            if (u_Shadow.w < 0.5) lit = ShadowTap(p.xy, depth);
            else
            {
                float t = u_Shadow.y;
                lit = 0.25 * (ShadowTap(p.xy + vec2(-0.7, -0.7) * t, depth) + ShadowTap(p.xy + vec2(0.7, -0.7) * t, depth)
                    + ShadowTap(p.xy + vec2(-0.7, 0.7) * t, depth) + ShadowTap(p.xy + vec2(0.7, 0.7) * t, depth));
            }
            return mix(lit, 1.0, smoothstep(0.85, 1.0, edge));
        }
        """;

    /// <summary>
    /// The <c>u_Shadow</c> value for a map of <paramref name="mapSize"/> texels a side: a few texels of depth bias
    /// (enough against acne on the light's box depth, small enough to keep contact), and the soft edge of the
    /// quality level.
    /// </summary>
    /// <summary>
    /// World to the shadow map's texture space (0..1 across, depth 0..1), row-vector form: the light's
    /// view-projection followed by the half scale and offset a receiver would otherwise take per pixel.
    /// </summary>
    public static Matrix4x4 ToTexture(in Matrix4x4 lightViewProjection) =>
        lightViewProjection * Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);

    public static Vector4 Parameters(int mapSize, bool soft) =>
        new(1f, 1f / Math.Max(1, mapSize), 0.0015f, soft ? 1f : 0f);
}
