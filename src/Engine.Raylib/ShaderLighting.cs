namespace Engine.Raylib;

/// <summary>
/// GLSL functions the scene's fragment programs share, so that shapes, skinned figures and effects agree on how
/// the sky's ambient light and the fog fall on them.
/// </summary>
internal static class ShaderLighting
{
    /// <summary>
    /// <c>HemisphereAmbient</c>: ambient light blended from the equator colour towards the sky above or the ground
    /// below. <c>FogVisibility</c>: how much of a surface at distance d shows through the fog, for the fog packed as
    /// (mode: 0 linear, 1 exponential, 2 squared exponential, other none; start; end; density).
    /// </summary>
    public const string Functions = """
        vec3 HemisphereAmbient(vec3 n, vec3 sky, vec3 equator, vec3 ground)
        {
            return n.y >= 0.0 ? mix(equator, sky, n.y) : mix(equator, ground, -n.y);
        }
        float FogVisibility(float d, vec4 fog)
        {
            float visibility = 1.0;
            if (fog.x == 0.0)
                visibility = fog.z > fog.y ? (fog.z - d) / (fog.z - fog.y) : (d < fog.y ? 1.0 : 0.0);
            else if (fog.x == 1.0)
                visibility = exp(-fog.w * d);
            else if (fog.x == 2.0)
                visibility = exp(-(fog.w * d) * (fog.w * d));
            return clamp(visibility, 0.0, 1.0);
        }
        """;
}
