using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// One of the mesh drawer's device programs with its uniform locations: skinned or rigid, lit for a camera or
/// depth only for the shadow map. Window thread only.
/// </summary>
internal sealed unsafe class MeshProgram : IDisposable
{
    private readonly int m_ViewProjection, m_Model, m_Color, m_AmbientSky, m_AmbientEquator, m_AmbientGround, m_LightDir,
        m_LightColor, m_CameraPos, m_FogColor, m_Fog, m_LightViewProjection, m_Shadow;

    public MeshProgram(string vertex, string fragment)
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        IsValid = Raylib_cs.Raylib.IsShaderValid(Shader);
        BonesLocation = Loc("u_Bones[0]");
        m_ViewProjection = Loc("u_ViewProjection");
        m_Model = Loc("u_Model");
        m_Color = Loc("u_Color");
        m_AmbientSky = Loc("u_AmbientSky");
        m_AmbientEquator = Loc("u_AmbientEquator");
        m_AmbientGround = Loc("u_AmbientGround");
        m_LightDir = Loc("u_LightDir");
        m_LightColor = Loc("u_LightColor");
        m_CameraPos = Loc("u_CameraPos");
        m_FogColor = Loc("u_FogColor");
        m_Fog = Loc("u_Fog");
        m_LightViewProjection = Loc("u_LightViewProj");
        m_Shadow = Loc("u_Shadow");
        // The native mesh drawing binds material map 1 (the metalness slot) to the sampler at this location: the
        // shadow map, as the shapes' program has it.
        int shadowMap = Loc("u_ShadowMap");
        if (shadowMap >= 0) Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = shadowMap;
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <summary>Location of the first bone matrix (−1 for a rigid program); the others follow it.</summary>
    public int BonesLocation { get; }

    private int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

    /// <summary>World to clip, row-vector form.</summary>
    public void SetViewProjection(in Matrix4x4 viewProjection) =>
        Raylib_cs.Raylib.SetShaderValueMatrix(Shader, m_ViewProjection, Matrix4x4.Transpose(viewProjection));

    /// <summary>The rigid program's object to world matrix, row-vector form.</summary>
    public void SetModel(in Matrix4x4 model) =>
        Raylib_cs.Raylib.SetShaderValueMatrix(Shader, m_Model, Matrix4x4.Transpose(model));

    public void SetColor(Rendering.Color color)
    {
        if (m_Color >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, m_Color, color.ToVector4(), ShaderUniformDataType.Vec4);
    }

    public void SetLighting(RenderSettings s, Camera camera)
    {
        var light = s.LightDirection.LengthSquared() > 0 ? Vector3.Normalize(s.LightDirection) : -Axes.Up;
        Vec3(m_AmbientSky, s.AmbientSky.ToVector3());
        Vec3(m_AmbientEquator, s.AmbientEquator.ToVector3());
        Vec3(m_AmbientGround, s.AmbientGround.ToVector3());
        Vec3(m_LightDir, light);
        Vec3(m_LightColor, s.LightColor.ToVector3());
        Vec3(m_CameraPos, camera.Transform.Position);
        Vec3(m_FogColor, s.FogColor.ToVector3());
        float mode = !s.FogEnabled ? -1f : (float)(int)s.FogMode;
        Raylib_cs.Raylib.SetShaderValue(Shader, m_Fog, new Vector4(mode, s.FogStart, s.FogEnd, s.FogDensity), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Whether and how this camera's picture reads the shadow map (<see cref="ShadowReceiving.Parameters"/>, zero
    /// for none) and the light's view-projection, row-vector form. A program without shadow taps ignores it.
    /// </summary>
    public void SetShadow(Vector4 parameters, in Matrix4x4 lightViewProjection)
    {
        if (m_Shadow < 0) return;
        Raylib_cs.Raylib.SetShaderValue(Shader, m_Shadow, parameters, ShaderUniformDataType.Vec4);
        if (m_LightViewProjection >= 0)
            Raylib_cs.Raylib.SetShaderValueMatrix(Shader, m_LightViewProjection,
                Matrix4x4.Transpose(ShadowReceiving.ToTexture(lightViewProjection)));
    }

    private void Vec3(int location, Vector3 value) =>
        Raylib_cs.Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);
}
