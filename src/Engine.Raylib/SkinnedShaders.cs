namespace Engine.Raylib;

/// <summary>
/// GLSL of the skinned program: the lit program of the scene with each vertex moved by up to four bone matrices
/// (world space, column-vector form). Bone indices come packed two to a float in the second texture coordinates
/// (first + 256 × second), weights in the tangent, so the native layer's ordinary mesh attributes carry them.
/// A mesh without a skin goes through <see cref="RigidVertex"/> instead: its one matrix, without the blend (the
/// same position and normal as a single bone of weight 1, for a fraction of the vertex work). The shadow map keeps
/// depth only, so its passes run <see cref="DepthFragment"/>. A rigid mesh without a texture (the white one)
/// goes through <see cref="PlainRigidVertex"/> and <see cref="PlainFragment"/>: no texture coordinates to carry
/// and no texture to read, the same colour (white is exactly 1).
/// <para>Models cover most of a level's pixels, so what can be worked out per vertex is: the fog (a model's
/// triangles are small beside the fog's distances, so its visibility interpolates closely) and the position in
/// the shadow map. The fragment programs then read the shadow map once (hard) or four times (soft) and light.</para>
/// </summary>
internal static class SkinnedShaders
{
    public const int MaxBones = 48;

    /// <summary>What every lit vertex program hands on: fog and the shadow map's coordinates.</summary>
    private const string VertexOutputs = """
        uniform mat4 u_LightViewProj; // to the shadow map's texture space
        uniform vec3 u_CameraPos;
        uniform vec4 u_Fog;
        out vec3 v_Shadow;
        out float v_Fog;
        """;

    private const string VertexCommon = """
            v_Shadow = (u_LightViewProj * world).xyz;
            v_Fog = FogVisibility(length(world.xyz - u_CameraPos), u_Fog);
            gl_Position = u_ViewProjection * world;
        """;

    public static readonly string Vertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        in vec4 vertexTangent;
        uniform mat4 u_ViewProjection;
        uniform mat4 u_Bones[{{MaxBones}}];
        {{VertexOutputs}}
        out vec3 v_Normal;
        out vec2 v_Uv;
        out vec4 v_Color;
        {{ShaderLighting.Functions}}
        void main()
        {
            float a = floor(vertexTexCoord2.x + 0.5), b = floor(vertexTexCoord2.y + 0.5);
            int i0 = int(mod(a, 256.0)), i1 = int(floor(a / 256.0)), i2 = int(mod(b, 256.0)), i3 = int(floor(b / 256.0));
            mat4 skin = u_Bones[i0] * vertexTangent.x + u_Bones[i1] * vertexTangent.y
                      + u_Bones[i2] * vertexTangent.z + u_Bones[i3] * vertexTangent.w;
            vec4 world = skin * vec4(vertexPosition, 1.0);
            v_Normal = mat3(skin) * vertexNormal;
            v_Uv = vertexTexCoord;
            v_Color = vertexColor;
        {{VertexCommon}}
        }
        """;

    public static readonly string RigidVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 u_ViewProjection;
        uniform mat4 u_Model;
        {{VertexOutputs}}
        out vec3 v_Normal;
        out vec2 v_Uv;
        out vec4 v_Color;
        {{ShaderLighting.Functions}}
        void main()
        {
            vec4 world = u_Model * vec4(vertexPosition, 1.0);
            v_Normal = mat3(u_Model) * vertexNormal;
            v_Uv = vertexTexCoord;
            v_Color = vertexColor;
        {{VertexCommon}}
        }
        """;

    public static readonly string PlainRigidVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 u_ViewProjection;
        uniform mat4 u_Model;
        {{VertexOutputs}}
        out vec3 v_Normal;
        out vec4 v_Color;
        {{ShaderLighting.Functions}}
        void main()
        {
            vec4 world = u_Model * vec4(vertexPosition, 1.0);
            v_Normal = mat3(u_Model) * vertexNormal;
            v_Color = vertexColor;
        {{VertexCommon}}
        }
        """;

    /// <summary>The lighting both fragment programs share, from the albedo.</summary>
    private const string Shade = """
            vec3 n = normalize(v_Normal);
            vec3 ambient = HemisphereAmbient(n, u_AmbientSky, u_AmbientEquator, u_AmbientGround);
            float facing = max(dot(n, -u_LightDir), 0.0);
            float diffuse = facing > 0.0 ? facing * ShadowFactor(v_Shadow, facing) : 0.0;
            vec3 lit = albedo.rgb * (ambient + u_LightColor * diffuse);
            finalColor = vec4(mix(u_FogColor, lit, v_Fog), albedo.a);
        """;

    private const string FragmentInputs = """
        in vec3 v_Normal;
        in vec3 v_Shadow;
        in float v_Fog;
        in vec4 v_Color;
        uniform vec4 u_Color;
        uniform vec3 u_AmbientSky;
        uniform vec3 u_AmbientEquator;
        uniform vec3 u_AmbientGround;
        uniform vec3 u_LightDir;
        uniform vec3 u_LightColor;
        uniform vec3 u_FogColor;
        out vec4 finalColor;
        """;

    public static readonly string PlainFragment = $$"""
        #version 330
        {{FragmentInputs}}
        {{ShadowReceiving.Functions}}
        {{ShaderLighting.Functions}}
        void main()
        {
            vec4 albedo = u_Color * v_Color;
        {{Shade}}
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

    public static readonly string Fragment = $$"""
        #version 330
        {{FragmentInputs}}
        in vec2 v_Uv;
        uniform sampler2D texture0;
        {{ShadowReceiving.Functions}}
        {{ShaderLighting.Functions}}
        void main()
        {
            vec4 albedo = texture(texture0, v_Uv) * u_Color * v_Color;
        {{Shade}}
        }
        """;
}
