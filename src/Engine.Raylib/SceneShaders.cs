namespace Engine.Raylib;

/// <summary>
/// GLSL sources of the scene's two programs. Matrices arrive from the engine transposed into the usual
/// column-vector form. Vertex attribute names are the native layer's, so its mesh drawing binds them.
/// The fog and lighting terms mirror <see cref="Rendering.RenderSettings.FogVisibility"/> and the settings' docs.
/// </summary>
internal static class SceneShaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 u_Mvp;
        uniform mat4 u_Model;
        uniform mat4 u_NormalMatrix;
        out vec3 v_World;
        out vec3 v_Normal;
        out vec2 v_Uv;
        out vec4 v_Color;
        void main()
        {
            v_Color = vertexColor;
            v_World = (u_Model * vec4(vertexPosition, 1.0)).xyz;
            v_Normal = mat3(u_NormalMatrix) * vertexNormal;
            v_Uv = vertexTexCoord;
            gl_Position = u_Mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 v_World;
        in vec3 v_Normal;
        in vec2 v_Uv;
        in vec4 v_Color; // white for meshes without vertex colours
        uniform sampler2D texture0;
        uniform vec4 u_Color;
        uniform vec3 u_AmbientSky;
        uniform vec3 u_AmbientEquator;
        uniform vec3 u_AmbientGround;
        uniform vec3 u_LightDir;
        uniform vec3 u_LightColor;
        uniform vec3 u_CameraPos;
        uniform vec3 u_FogColor;
        uniform vec4 u_Fog; // mode (-1 off, 0 linear, 1 exp, 2 exp squared), start, end, density
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, v_Uv) * u_Color * v_Color;
            vec3 n = normalize(v_Normal);
            vec3 ambient = n.y >= 0.0
                ? mix(u_AmbientEquator, u_AmbientSky, n.y)
                : mix(u_AmbientEquator, u_AmbientGround, -n.y);
            float diffuse = max(dot(n, -u_LightDir), 0.0);
            vec3 lit = albedo.rgb * (ambient + u_LightColor * diffuse);
            float visibility = 1.0;
            float d = length(v_World - u_CameraPos);
            if (u_Fog.x == 0.0)
                visibility = u_Fog.z > u_Fog.y ? (u_Fog.z - d) / (u_Fog.z - u_Fog.y) : (d < u_Fog.y ? 1.0 : 0.0);
            else if (u_Fog.x == 1.0)
                visibility = exp(-u_Fog.w * d);
            else if (u_Fog.x == 2.0)
                visibility = exp(-(u_Fog.w * d) * (u_Fog.w * d));
            visibility = clamp(visibility, 0.0, 1.0);
            finalColor = vec4(mix(u_FogColor, lit, visibility), albedo.a);
        }
        """;

    /// <summary>
    /// The sky: each pixel's view direction from the camera's axes and the tangents of half the field of view,
    /// coloured by how far it points above or below the horizon.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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
}
