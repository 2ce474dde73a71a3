using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Maths;
using Engine.Rendering;
using Raylib_cs;
using NativeMaterial = Raylib_cs.Material;

namespace Engine.Raylib;

/// <summary>
/// Draws the world's <see cref="SkinnedRenderer"/>s for one camera, skinned on the graphics device: each mesh
/// asset is uploaded once (with its vertex colours, bone indices and weights), and each frame only the bone
/// matrices (<see cref="SkinnedRenderer.ComputeSkinMatrices"/>) go to the device. A mesh without a skin is one
/// bone: the renderer's transform. Called by the backend inside a camera's pass, with its depth and culling set.
/// Window thread only.
/// </summary>
internal sealed unsafe class SkinnedMeshDrawer : ICameraMeshDrawer, IDisposable
{
    private readonly EngineLog m_Log;
    private readonly GpuTextures m_Textures;
    private readonly Shader m_Shader;
    private readonly int[] m_BoneLocations = new int[SkinnedShaders.MaxBones];
    private readonly int m_ViewProjection, m_Color, m_AmbientSky, m_AmbientEquator, m_AmbientGround, m_LightDir,
        m_LightColor, m_CameraPos, m_FogColor, m_Fog;
    private readonly Dictionary<MeshAsset, Mesh> m_Uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshAsset> m_TooManyBones = new(ReferenceEqualityComparer.Instance);
    private readonly Matrix4x4[] m_Skin = new Matrix4x4[SkinnedShaders.MaxBones];
    private NativeMaterial m_Material;

    public SkinnedMeshDrawer(EngineLog log, GpuTextures textures)
    {
        m_Log = log;
        m_Textures = textures;
        m_Shader = Raylib_cs.Raylib.LoadShaderFromMemory(SkinnedShaders.Vertex, SkinnedShaders.Fragment);
        if (!Raylib_cs.Raylib.IsShaderValid(m_Shader)) log.Error("The skinned mesh shader failed to build; skinned meshes will not show");
        int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(m_Shader, name);
        for (int i = 0; i < m_BoneLocations.Length; i++) m_BoneLocations[i] = Loc($"u_Bones[{i}]");
        m_ViewProjection = Loc("u_ViewProjection");
        m_Color = Loc("u_Color");
        m_AmbientSky = Loc("u_AmbientSky");
        m_AmbientEquator = Loc("u_AmbientEquator");
        m_AmbientGround = Loc("u_AmbientGround");
        m_LightDir = Loc("u_LightDir");
        m_LightColor = Loc("u_LightColor");
        m_CameraPos = Loc("u_CameraPos");
        m_FogColor = Loc("u_FogColor");
        m_Fog = Loc("u_Fog");
        m_Material = Raylib_cs.Raylib.LoadMaterialDefault();
        m_Material.Shader = m_Shader;
    }

    public void DrawOpaque(in CameraPass pass) => Draw(pass.World, pass.Camera, pass.ViewProjection, pass.Stats);

    /// <summary>Skinned figures cast shadows too: the same skinning into the shadow map (only its depth is kept).</summary>
    public void DrawShadowCasters(in ShadowPass pass) => Draw(pass.World, null, pass.LightViewProjection, pass.Stats);

    private void Draw(World world, Camera? camera, Matrix4x4 viewProjection, FrameStats stats)
    {
        var renderers = SkinnedMeshes.Of(world).Renderers;
        if (renderers.Count == 0) return;
        if (camera is not null) SetLighting(world.Rendering.Settings, camera);
        Raylib_cs.Raylib.SetShaderValueMatrix(m_Shader, m_ViewProjection, Matrix4x4.Transpose(viewProjection));
        foreach (var renderer in renderers)
        {
            if (renderer.Mesh is not { } mesh) continue;
            var anchor = (renderer.RootBone ?? renderer.Transform).Position;
            if (camera is not null && !camera.ShouldDraw(renderer.SceneObject.Layer, anchor)) continue;
            int bones;
            if (mesh.Skin is null)
            {
                m_Skin[0] = renderer.Transform.LocalToWorld;
                bones = 1;
            }
            else if (mesh.Skin.Bones.Length > SkinnedShaders.MaxBones)
            {
                if (m_TooManyBones.Add(mesh))
                    m_Log.Error($"{mesh.Name} has {mesh.Skin.Bones.Length} bones; the device skins at most {SkinnedShaders.MaxBones}", renderer);
                continue;
            }
            else bones = renderer.ComputeSkinMatrices(m_Skin);
            // Column-vector form for the shader.
            for (int i = 0; i < bones; i++)
                Raylib_cs.Raylib.SetShaderValueMatrix(m_Shader, m_BoneLocations[i], Matrix4x4.Transpose(m_Skin[i]));
            var material = renderer.Material;
            var color = material?.Color ?? Rendering.Color.White;
            Raylib_cs.Raylib.SetShaderValue(m_Shader, m_Color, color.ToVector4(), ShaderUniformDataType.Vec4);
            m_Material.Maps[(int)MaterialMapIndex.Albedo].Texture = m_Textures.Get(material?.Texture ?? mesh.Texture);
            Raylib_cs.Raylib.DrawMesh(Upload(mesh), m_Material, Matrix4x4.Identity);
            stats.AddDrawCall(mesh.Data.TriangleCount);
            if (camera is not null) stats.AddVisible();
        }
    }

    private void SetLighting(RenderSettings s, Camera camera)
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
        Raylib_cs.Raylib.SetShaderValue(m_Shader, m_Fog, new Vector4(mode, s.FogStart, s.FogEnd, s.FogDensity), ShaderUniformDataType.Vec4);
    }

    private void Vec3(int location, Vector3 value) =>
        Raylib_cs.Raylib.SetShaderValue(m_Shader, location, value, ShaderUniformDataType.Vec3);

    private Mesh Upload(MeshAsset asset)
    {
        if (m_Uploaded.TryGetValue(asset, out var uploaded)) return uploaded;
        var data = asset.Data;
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocTexCoords2();
        mesh.AllocTangents();
        mesh.AllocColors();
        mesh.AllocIndices();
        data.Positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        data.Uvs.AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
        data.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        var colors = mesh.ColorsAs<byte>();
        var ids = mesh.TexCoords2As<Vector2>();
        var weights = mesh.TangentsAs<Vector4>();
        for (int v = 0; v < data.VertexCount; v++)
        {
            var (r, g, b, a) = (data.Colors?[v] ?? Rendering.Color.White).ToBytes();
            colors[v * 4] = r;
            colors[v * 4 + 1] = g;
            colors[v * 4 + 2] = b;
            colors[v * 4 + 3] = a;
            var w = asset.Skin?.Weights[v] ?? new BoneWeights(0, 1f);
            ids[v] = new Vector2(w.Bone0 + 256 * w.Bone1, w.Bone2 + 256 * w.Bone3);
            weights[v] = new Vector4(w.Weight0, w.Weight1, w.Weight2, w.Weight3);
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        m_Uploaded[asset] = mesh;
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in m_Uploaded.Values) Raylib_cs.Raylib.UnloadMesh(mesh);
        m_Uploaded.Clear();
        Raylib_cs.Raylib.UnloadShader(m_Shader);
        Raylib_cs.Raylib.MemFree(m_Material.Maps);
    }
}
