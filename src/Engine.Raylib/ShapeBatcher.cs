/*
 * Draws runs of equal shapes by GPU instancing through two shader programs, one lit and one
 * depth-only. BeginCamera must run before DrawOpaque and DrawTransparent, since it sends the lit
 * program's matrices, lights, fog and shadow state; DrawDepth sends its own matrix and needs no
 * such call. Each path fills the shared instance array from its start and hands it to Draw, which
 * looks up mesh and texture and issues the native call. Uniforms keep their values between calls,
 * so alpha and shadow reception are put back after a draw changes them.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Maths;
using Engine.Rendering;
using Raylib_cs;
using NativeMaterial = Raylib_cs.Material;

namespace Engine.Raylib;

/// <summary>
/// Draws the built-in shapes of a <see cref="DrawList"/>: runs of equal shape, texture and shadow reception as one
/// instanced draw (colours ride in the instances), transparent ones one at a time with their alpha, and shadow
/// casters depth-only from the light. The instance buffer is reused; drawing allocates nothing managed.
/// Window thread only.
/// </summary>
internal sealed unsafe class ShapeBatcher : IDisposable
{
    private readonly GpuMeshes m_Meshes;
    private readonly GpuTextures m_Textures;
    private readonly Shader m_Lit;
    private readonly Shader m_Depth;
    private readonly LitLocations m_Loc;
    private readonly int m_DepthViewProj;
    private NativeMaterial m_LitMaterial;
    private NativeMaterial m_DepthMaterial;
    /// <summary>
    /// Scratch space overwritten by each draw: only the first count entries mean anything, and only
    /// until that draw returns.
    /// </summary>
    private Matrix4x4[] m_Instances = new Matrix4x4[512];
    private Vector4 m_ShadowUniform;
    private bool m_ShadowsOn;

    /// <summary>
    /// Uniform locations of the lit program, looked up by name once at construction so that drawing
    /// needs no string lookups.
    /// </summary>
    private readonly struct LitLocations(Shader s)
    {
        public readonly int ViewProj = Loc(s, "u_ViewProj"), LightViewProj = Loc(s, "u_LightViewProj"),
            Shadow = Loc(s, "u_Shadow"), Alpha = Loc(s, "u_Alpha"), AmbientSky = Loc(s, "u_AmbientSky"),
            AmbientEquator = Loc(s, "u_AmbientEquator"), AmbientGround = Loc(s, "u_AmbientGround"),
            LightDir = Loc(s, "u_LightDir"), LightColor = Loc(s, "u_LightColor"), CameraPos = Loc(s, "u_CameraPos"),
            FogColor = Loc(s, "u_FogColor"), Fog = Loc(s, "u_Fog"), ShadowMap = Loc(s, "u_ShadowMap");
    }

    private static int Loc(Shader shader, string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);

    public ShapeBatcher(GpuMeshes meshes, GpuTextures textures, EngineLog log)
    {
        m_Meshes = meshes;
        m_Textures = textures;
        m_Lit = Raylib_cs.Raylib.LoadShaderFromMemory(SceneShaders.LitVertex, SceneShaders.LitFragment);
        m_Depth = Raylib_cs.Raylib.LoadShaderFromMemory(SceneShaders.DepthVertex, SceneShaders.DepthFragment);
        if (!Raylib_cs.Raylib.IsShaderValid(m_Lit) || !Raylib_cs.Raylib.IsShaderValid(m_Depth))
            log.Error("A scene shader failed to build; shapes or shadows may not show");
        m_Loc = new LitLocations(m_Lit);
        m_DepthViewProj = Loc(m_Depth, "u_ViewProj");
        // The native instanced drawing takes the instance matrix's attribute from the model-matrix slot, and binds
        // material map 1 to the sampler in the metalness slot: the shadow map.
        m_Lit.Locs[(int)ShaderLocationIndex.MatrixModel] = SceneShaders.InstanceLocation;
        m_Lit.Locs[(int)ShaderLocationIndex.MapMetalness] = m_Loc.ShadowMap;
        m_Depth.Locs[(int)ShaderLocationIndex.MatrixModel] = SceneShaders.InstanceLocation;
        m_LitMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        m_LitMaterial.Shader = m_Lit;
        m_DepthMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        m_DepthMaterial.Shader = m_Depth;
        // DrawOpaque sends no alpha of its own, so the uniform has to rest at 1 between draws.
        SetFloat(m_Loc.Alpha, 1f);
    }

    /// <summary>Sets what every shape of one camera's picture shares: matrices, lights, fog and the shadow map.</summary>
    public void BeginCamera(Rendering.Camera camera, RenderSettings s, Matrix4x4 viewProjection, Matrix4x4 lightViewProjection,
        Texture2D? shadowMap, QualityLevelSettings quality)
    {
        // System.Numerics keeps translation in the last row (row vectors), the shaders multiply
        // column vectors, hence the transpose before each upload.
        Raylib_cs.Raylib.SetShaderValueMatrix(m_Lit, m_Loc.ViewProj, Matrix4x4.Transpose(viewProjection));
        Raylib_cs.Raylib.SetShaderValueMatrix(m_Lit, m_Loc.LightViewProj,
            Matrix4x4.Transpose(ShadowReceiving.ToTexture(lightViewProjection)));
        // Normalizing a zero vector would give NaN and spoil the lighting, so a zero direction
        // falls back to straight down.
        var light = s.LightDirection.LengthSquared() > 0 ? Vector3.Normalize(s.LightDirection) : -Axes.Up;
        SetVec3(m_Loc.AmbientSky, s.AmbientSky.ToVector3());
        SetVec3(m_Loc.AmbientEquator, s.AmbientEquator.ToVector3());
        SetVec3(m_Loc.AmbientGround, s.AmbientGround.ToVector3());
        SetVec3(m_Loc.LightDir, light);
        SetVec3(m_Loc.LightColor, s.LightColor.ToVector3());
        SetVec3(m_Loc.CameraPos, camera.Transform.Position);
        SetVec3(m_Loc.FogColor, s.FogColor.ToVector3());
        // FogVisibility has no case for -1, so with fog disabled the visibility stays 1 at any
        // distance.
        float mode = !s.FogEnabled ? -1f : (float)(int)s.FogMode;
        Raylib_cs.Raylib.SetShaderValue(m_Lit, m_Loc.Fog, new Vector4(mode, s.FogStart, s.FogEnd, s.FogDensity),
            ShaderUniformDataType.Vec4);
        m_ShadowsOn = shadowMap is not null;
        // The map stays bound in the material for later draws until the next BeginCamera replaces
        // or clears it.
        m_LitMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowMap ?? default;
        if (shadowMap is { } map)
        {
            // A 2048 texel map with soft shadows gives (1, 1/2048, 0.0015, 1). The zero vector
            // used without a map has x below 0.5, which makes ShadowFactor return fully lit.
            m_ShadowUniform = ShadowReceiving.Parameters(map.Width, quality.SoftShadows);
        }
        else m_ShadowUniform = Vector4.Zero;
        // Has to follow the assignments above, because it reads both m_ShadowsOn and
        // m_ShadowUniform.
        SetShadowUniform(true);
    }

    /// <summary>
    /// Mirrors what the lit program currently holds, so DrawOpaque can skip an upload that would
    /// change nothing. Only SetShadowUniform writes it, together with the uniform itself.
    /// </summary>
    private bool m_ShadowUniformOn;

    private void SetShadowUniform(bool receive)
    {
        bool on = m_ShadowsOn && receive;
        var value = on ? m_ShadowUniform : Vector4.Zero;
        m_ShadowUniformOn = on;
        Raylib_cs.Raylib.SetShaderValue(m_Lit, m_Loc.Shadow, value, ShaderUniformDataType.Vec4);
    }

    /// <summary>Draws opaque shapes sorted by <see cref="DrawList"/>: one instanced draw per run of equal state.</summary>
    public void DrawOpaque(ReadOnlySpan<DrawItem> items, FrameStats stats)
    {
        int i = 0;
        while (i < items.Length)
        {
            ref readonly var first = ref items[i];
            int end = i + 1;
            // Only neighbours join a run: shapes A A B A make three draws of 2, 1 and 1. Colour is
            // not compared, since each instance carries its own.
            while (end < items.Length && items[end].Mesh == first.Mesh && items[end].Detail == first.Detail &&
                   ReferenceEquals(items[end].Texture, first.Texture) &&
                   items[end].ReceiveShadows == first.ReceiveShadows) end++;
            int count = end - i;
            EnsureInstances(count);
            for (int k = 0; k < count; k++) m_Instances[k] = Pack(items[i + k].Model, items[i + k].Color);
            // With no shadow map both sides are false, so nothing is sent whatever the items ask
            // for.
            if (m_ShadowUniformOn != (m_ShadowsOn && first.ReceiveShadows)) SetShadowUniform(first.ReceiveShadows);
            Draw(m_LitMaterial, first.Mesh, first.Detail, first.Texture, count, stats);
            i = end;
        }
        // DrawTransparent does not set reception itself, so a last run without shadows must not
        // leave it switched off.
        if (!m_ShadowUniformOn && m_ShadowsOn) SetShadowUniform(true);
    }

    /// <summary>One transparent shape, blended by its colour's alpha.</summary>
    public void DrawTransparent(in DrawItem item, FrameStats stats)
    {
        EnsureInstances(1);
        m_Instances[0] = Pack(item.Model, item.Color);
        // Pack stores only red, green and blue, so alpha travels as a uniform, which holds for a
        // whole draw call; hence one shape per call.
        SetFloat(m_Loc.Alpha, item.Color.A);
        Draw(m_LitMaterial, item.Mesh, item.Detail, item.Texture, 1, stats);
        SetFloat(m_Loc.Alpha, 1f);
    }

    /// <summary>Depth of the shadow casters from the light, into the bound shadow map.</summary>
    public void DrawDepth(ReadOnlySpan<DrawItem> casters, Matrix4x4 lightViewProjection, FrameStats stats)
    {
        Raylib_cs.Raylib.SetShaderValueMatrix(m_Depth, m_DepthViewProj, Matrix4x4.Transpose(lightViewProjection));
        int i = 0;
        while (i < casters.Length)
        {
            // Only the mesh splits runs here: texture and colour do not affect depth, and every
            // caster is drawn at low detail.
            var mesh = casters[i].Mesh;
            int end = i + 1;
            while (end < casters.Length && casters[end].Mesh == mesh) end++;
            int count = end - i;
            EnsureInstances(count);
            // No colour is packed, so an affine model keeps its bottom row of 0, 0, 0, 1.
            for (int k = 0; k < count; k++) m_Instances[k] = Matrix4x4.Transpose(casters[i + k].Model);
            Draw(m_DepthMaterial, mesh, MeshDetail.Low, null, count, stats);
            i = end;
        }
    }

    private void Draw(NativeMaterial material, PrimitiveMesh shape, MeshDetail detail, Rendering.Texture? texture, int count,
        FrameStats stats)
    {
        var mesh = m_Meshes.Get(shape, detail);
        // The material is passed by value but Maps is a pointer, so this writes into the shared
        // native map array and lasts until the next Draw with that material.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = m_Textures.Get(texture);
        // Pins the managed array so the garbage collector cannot move it while native code reads
        // it.
        fixed (Matrix4x4* instances = m_Instances)
            Raylib_cs.Raylib.DrawMeshInstanced(mesh, material, instances, count);
        // Counts triangles over all instances: 10 copies of a 12-triangle mesh add 120.
        stats.AddDrawCall(mesh.TriangleCount * count);
    }

    /// <summary>The model matrix in column-vector form with the colour in its bottom row (see the shaders).</summary>
    private static Matrix4x4 Pack(in Matrix4x4 model, Rendering.Color color)
    {
        // An affine matrix has 0, 0, 0 in M41 to M43 once transposed, so the colour can ride there
        // without losing any of the transform; M44 is left alone.
        var m = Matrix4x4.Transpose(model);
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        return m;
    }

    private void EnsureInstances(int count)
    {
        // At least doubles, so growing counts rarely reallocate: from 512, a run of 600 gives 1024
        // and a run of 3000 gives 3000. Old contents are dropped, so call this before filling.
        if (m_Instances.Length < count) m_Instances = new Matrix4x4[Math.Max(count, m_Instances.Length * 2)];
    }

    private void SetVec3(int location, Vector3 value) =>
        Raylib_cs.Raylib.SetShaderValue(m_Lit, location, value, ShaderUniformDataType.Vec3);

    private void SetFloat(int location, float value) =>
        Raylib_cs.Raylib.SetShaderValue(m_Lit, location, value, ShaderUniformDataType.Float);

    /// <summary>
    /// Frees only what the constructor loaded; the mesh and texture caches were handed in and are
    /// left to their owner.
    /// </summary>
    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadShader(m_Lit);
        Raylib_cs.Raylib.UnloadShader(m_Depth);
        // The materials' maps belong to the native layer; their shaders were released above.
        Raylib_cs.Raylib.MemFree(m_LitMaterial.Maps);
        Raylib_cs.Raylib.MemFree(m_DepthMaterial.Maps);
    }
}
