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
/// bone: the renderer's transform, drawn by a rigid program, and left out where its bounding sphere is outside the
/// camera's (or the light's) view volume. Called by the backend inside a camera's pass, with its depth and culling
/// set. Window thread only.
/// </summary>
internal sealed unsafe class SkinnedMeshDrawer : ICameraMeshDrawer, IDisposable
{
    private readonly EngineLog m_Log;
    private readonly GpuTextures m_Textures;
    private readonly MeshProgram m_Skinned, m_Rigid, m_PlainRigid, m_SkinnedDepth, m_RigidDepth;
    private readonly Dictionary<MeshAsset, Uploaded> m_Uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshAsset> m_TooManyBones = new(ReferenceEqualityComparer.Instance);
    private readonly Matrix4x4[] m_Skin = new Matrix4x4[SkinnedShaders.MaxBones];
    private NativeMaterial m_Material;

    /// <summary>A mesh on the device, with the sphere around its vertices in its own space.</summary>
    private readonly record struct Uploaded(Mesh Mesh, Vector3 Centre, float Radius);

    public SkinnedMeshDrawer(EngineLog log, GpuTextures textures)
    {
        m_Log = log;
        m_Textures = textures;
        m_Skinned = new MeshProgram(SkinnedShaders.Vertex, SkinnedShaders.Fragment);
        m_Rigid = new MeshProgram(SkinnedShaders.RigidVertex, SkinnedShaders.Fragment);
        m_PlainRigid = new MeshProgram(SkinnedShaders.PlainRigidVertex, SkinnedShaders.PlainFragment);
        m_SkinnedDepth = new MeshProgram(SkinnedShaders.Vertex, SkinnedShaders.DepthFragment);
        m_RigidDepth = new MeshProgram(SkinnedShaders.RigidVertex, SkinnedShaders.DepthFragment);
        if (!m_Skinned.IsValid || !m_Rigid.IsValid || !m_PlainRigid.IsValid || !m_SkinnedDepth.IsValid || !m_RigidDepth.IsValid)
            log.Error("A skinned mesh shader failed to build; skinned meshes will not show");
        m_Material = Raylib_cs.Raylib.LoadMaterialDefault();
    }

    /// <summary>Models receive the shadow map as the shapes do, at the quality levels that have one.</summary>
    public void DrawOpaque(in CameraPass pass)
    {
        m_Skinned.SetShadow(pass.ShadowParameters, pass.LightViewProjection);
        m_Rigid.SetShadow(pass.ShadowParameters, pass.LightViewProjection);
        m_PlainRigid.SetShadow(pass.ShadowParameters, pass.LightViewProjection);
        m_Material.Maps[(int)MaterialMapIndex.Metalness].Texture = pass.ShadowsOn
            ? new Texture2D { Id = pass.ShadowMapTexture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale }
            : default;
        Draw(pass.World, pass.Camera, pass.ViewProjection, m_Skinned, m_Rigid, m_PlainRigid, pass.Stats);
        // The shadow passes draw with this material too: no map bound there (it is their own target).
        m_Material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
    }

    /// <summary>Skinned figures cast shadows too: the same skinning into the shadow map (only its depth is kept).</summary>
    public void DrawShadowCasters(in ShadowPass pass) =>
        Draw(pass.World, null, pass.LightViewProjection, m_SkinnedDepth, m_RigidDepth, m_RigidDepth, pass.Stats);

    /// <param name="plain">The rigid program for meshes without a texture.</param>
    private void Draw(World world, Camera? camera, Matrix4x4 viewProjection, MeshProgram skinned, MeshProgram rigid,
        MeshProgram plain, FrameStats stats)
    {
        var renderers = SkinnedMeshes.Of(world).Renderers;
        if (renderers.Count == 0) return;
        if (camera is not null)
        {
            skinned.SetLighting(world.Rendering.Settings, camera);
            rigid.SetLighting(world.Rendering.Settings, camera);
            plain.SetLighting(world.Rendering.Settings, camera);
        }
        skinned.SetViewProjection(viewProjection);
        rigid.SetViewProjection(viewProjection);
        if (plain != rigid) plain.SetViewProjection(viewProjection);
        var frustum = new Frustum(viewProjection);
        foreach (var renderer in renderers)
        {
            if (renderer.Mesh is not { } mesh) continue;
            var anchor = (renderer.RootBone ?? renderer.Transform).Position;
            if (camera is not null && !camera.ShouldDraw(renderer.SceneObject.Layer, anchor)) continue;
            var uploaded = Upload(mesh);
            var material = renderer.Material;
            var texture = material?.Texture ?? mesh.Texture;
            MeshProgram program;
            if (mesh.Skin is null)
            {
                var model = renderer.Transform.LocalToWorld;
                if (!frustum.Intersects(Vector3.Transform(uploaded.Centre, model), uploaded.Radius * MaxScale(model))) continue;
                program = texture is null ? plain : rigid;
                program.SetModel(model);
            }
            else if (mesh.Skin.Bones.Length > SkinnedShaders.MaxBones)
            {
                if (m_TooManyBones.Add(mesh))
                    m_Log.Error($"{mesh.Name} has {mesh.Skin.Bones.Length} bones; the device skins at most {SkinnedShaders.MaxBones}", renderer);
                continue;
            }
            else
            {
                program = skinned;
                int bones = renderer.ComputeSkinMatrices(m_Skin);
                if (!frustum.Intersects(PosedBounds(uploaded, bones, out float radius), radius)) continue;
                // Column-vector form for the shader, all bones in one upload.
                for (int i = 0; i < bones; i++) m_Skin[i] = Matrix4x4.Transpose(m_Skin[i]);
                Rlgl.EnableShader(program.Shader.Id);
                fixed (Matrix4x4* skin = m_Skin) Rlgl.SetUniformMatrices(program.BonesLocation, skin, bones);
            }
            program.SetColor(material?.Color ?? Rendering.Color.White);
            m_Material.Shader = program.Shader;
            m_Material.Maps[(int)MaterialMapIndex.Albedo].Texture = m_Textures.Get(texture);
            Raylib_cs.Raylib.DrawMesh(uploaded.Mesh, m_Material, Matrix4x4.Identity);
            stats.AddDrawCall(mesh.Data.TriangleCount);
            if (camera is not null) stats.AddVisible();
        }
    }

    /// <summary>
    /// A sphere around a posed skinned mesh (from <see cref="m_Skin"/>): each vertex is a weighted mean of its rest
    /// position moved by its bones, so it lies inside the rest sphere moved by one of them; the sphere holds those.
    /// </summary>
    private Vector3 PosedBounds(in Uploaded uploaded, int bones, out float radius)
    {
        var centre = Vector3.Zero;
        for (int i = 0; i < bones; i++) centre += Vector3.Transform(uploaded.Centre, m_Skin[i]);
        centre /= Math.Max(1, bones);
        radius = 0f;
        for (int i = 0; i < bones; i++)
            radius = MathF.Max(radius, Vector3.Distance(centre, Vector3.Transform(uploaded.Centre, m_Skin[i])) +
                                       uploaded.Radius * MaxScale(m_Skin[i]));
        return centre;
    }

    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    private Uploaded Upload(MeshAsset asset)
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
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in data.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = data.VertexCount > 0 ? (min + max) * 0.5f : Vector3.Zero;
        float radius = 0f;
        foreach (var p in data.Positions) radius = MathF.Max(radius, Vector3.Distance(centre, p));
        uploaded = new Uploaded(mesh, centre, radius);
        m_Uploaded[asset] = uploaded;
        return uploaded;
    }

    public void Dispose()
    {
        foreach (var uploaded in m_Uploaded.Values) Raylib_cs.Raylib.UnloadMesh(uploaded.Mesh);
        m_Uploaded.Clear();
        m_Skinned.Dispose();
        m_Rigid.Dispose();
        m_PlainRigid.Dispose();
        m_SkinnedDepth.Dispose();
        m_RigidDepth.Dispose();
        Raylib_cs.Raylib.MemFree(m_Material.Maps);
    }
}
