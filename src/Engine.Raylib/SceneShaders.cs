namespace Engine.Raylib;

/// <summary>
/// GLSL sources of the scene's programs. Matrices arrive from the engine transposed into the usual column-vector
/// form. Vertex attribute names are the native layer's, so its mesh drawing binds them; the per-instance model
/// matrix sits at a fixed location (<see cref="InstanceLocation"/>) in every instanced program, so a mesh's vertex
/// array keeps one layout whichever of them draws it.
/// <para>Instances carry their colour in the model matrix's bottom row (unused by an affine transform): the
/// programs read it and put the row back to (0, 0, 0, 1) before transforming, so shapes of one mesh and texture but
/// different colours draw as one batch. A mesh's own vertex colours multiply that colour.</para>
/// The fog and lighting terms mirror <see cref="Rendering.RenderSettings.FogVisibility"/> and the settings' docs.
/// </summary>
internal static class SceneShaders
{
    public const int InstanceLocation = 12;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor; // white when the mesh has no colours (the native layer's default)
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 u_ViewProj;
        uniform mat4 u_LightViewProj; // to the shadow map's texture space
        out vec3 v_World;
        out vec3 v_Normal;
        out vec2 v_Uv;
        out vec4 v_Tint;
        out vec3 v_Shadow;
        void main()
        {
            mat4 m = instanceTransform;
            v_Tint = vec4(m[0][3], m[1][3], m[2][3], 1.0) * vertexColor;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            v_World = world.xyz;
            // The inverse transpose of rotation × scale, without a matrix inverse per vertex.
            vec3 s2 = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
            v_Normal = mat3(m) * (vertexNormal / max(s2, vec3(1e-12)));
            v_Uv = vertexTexCoord;
            v_Shadow = (u_LightViewProj * world).xyz;
            gl_Position = u_ViewProj * world;
        }
        """;

    public const string LitFragment = $$"""
        #version 330
        in vec3 v_World;
        in vec3 v_Normal;
        in vec2 v_Uv;
        in vec4 v_Tint;
        in vec3 v_Shadow;
        uniform sampler2D texture0;
        uniform float u_Alpha;
        uniform vec3 u_AmbientSky;
        uniform vec3 u_AmbientEquator;
        uniform vec3 u_AmbientGround;
        uniform vec3 u_LightDir;
        uniform vec3 u_LightColor;
        uniform vec3 u_CameraPos;
        uniform vec3 u_FogColor;
        uniform vec4 u_Fog; // mode (-1 off, 0 linear, 1 exp, 2 exp squared), start, end, density
        out vec4 finalColor;
        {{ShadowReceiving.Functions}}
        {{ShaderLighting.Functions}}
        void main()
        {
            vec4 albedo = texture(texture0, v_Uv) * v_Tint * vec4(1.0, 1.0, 1.0, u_Alpha);
            vec3 n = normalize(v_Normal);
            vec3 ambient = HemisphereAmbient(n, u_AmbientSky, u_AmbientEquator, u_AmbientGround);
            float facing = max(dot(n, -u_LightDir), 0.0);
            float diffuse = facing > 0.0 ? facing * ShadowFactor(v_Shadow, facing) : 0.0;
            vec3 lit = albedo.rgb * (ambient + u_LightColor * diffuse);
            float visibility = FogVisibility(length(v_World - u_CameraPos), u_Fog);
            finalColor = vec4(mix(u_FogColor, lit, visibility), albedo.a);
        }
        """;

    /// <summary>Depth only, from the light, for the shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 u_ViewProj;
        void main()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0;
            gl_Position = u_ViewProj * (m * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// The sky: each pixel's view direction from the camera's axes and the tangents of half the field of view,
    /// coloured by how far it points above or below the horizon. Drawn after the opaque shapes at the far plane, so
    /// only the pixels they left uncovered pay for it.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w, p.w);
        }
        """;

    public const string SkyFragment = """
        #version 330
        uniform vec2 u_Viewport;
        uniform vec3 u_Right;
        uniform vec3 u_Up;
        uniform vec3 u_Forward;
        uniform vec2 u_Tan; // tangents of half the horizontal and vertical field of view
        uniform vec3 u_Top;
        uniform vec3 u_Horizon;
        uniform vec3 u_Bottom;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / u_Viewport * 2.0 - 1.0;
            vec3 dir = normalize(u_Forward + u_Right * ndc.x * u_Tan.x + u_Up * ndc.y * u_Tan.y);
            float h = dir.y;
            vec3 c = h >= 0.0
                ? mix(u_Horizon, u_Top, pow(clamp(h, 0.0, 1.0), 0.55))
                : mix(u_Horizon, u_Bottom, smoothstep(0.0, 0.5, -h));
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Particles, trails and blob shadows, drawn through the native layer's batch with world positions: the texture
    /// times the vertex colour, fogged like the shapes (blended effects towards the fog colour, additive ones faded
    /// out, since adding fog colour would brighten the fog).
    /// </summary>
    public const string EffectVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 v_Uv;
        out vec4 v_Color;
        out vec3 v_World;
        void main()
        {
            v_Uv = vertexTexCoord;
            v_Color = vertexColor;
            v_World = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string EffectFragment = $$"""
        #version 330
        in vec2 v_Uv;
        in vec4 v_Color;
        in vec3 v_World;
        uniform sampler2D texture0;
        uniform vec3 u_CameraPos;
        uniform vec3 u_FogColor;
        uniform vec4 u_Fog; // as the lit program's
        uniform float u_Additive;
        out vec4 finalColor;
        {{ShaderLighting.Functions}}
        void main()
        {
            vec4 c = texture(texture0, v_Uv) * v_Color;
            float visibility = FogVisibility(length(v_World - u_CameraPos), u_Fog);
            if (u_Additive > 0.5) c.rgb *= visibility;
            else c.rgb = mix(u_FogColor, c.rgb, visibility);
            finalColor = c;
        }
        """;
}
