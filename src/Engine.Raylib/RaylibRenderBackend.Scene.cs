/*
 * Draws the shadow map and the contents of each camera for one frame. DrawWorld runs DrawShadowMap
 * once and then DrawCamera per camera, while RenderToTexture calls DrawCamera alone for a single
 * picture. The shadow pass leaves its result in m_ShadowMap, m_LightViewProjection and
 * m_ShadowsThisFrame, which DrawCamera reads. Within a camera the order is clear, collect, opaque,
 * sky, transparent, and each step relies on the depth left by the ones before it. Cull, blend and
 * depth switches are global device state, so each pass sets what it needs and puts back what later
 * passes expect.
 */
using Engine.Maths;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Rendering.Color;
using EngineTexture = Engine.Rendering.Texture;
using NativeMaterial = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>The scene's part of a frame: the shadow map, and each camera's opaque, sky and transparent passes.</summary>
public sealed unsafe partial class RaylibRenderBackend
{
    // ---- shadows -------------------------------------------------------------------------------------------

    private void DrawShadowMap(World world, FrameStats stats)
    {
        // Cleared first so that each early return below leaves it false and cameras draw
        // unshadowed instead of sampling an older map. It keeps its value until the next call, so
        // RenderToTexture also goes by the latest result.
        m_ShadowsThisFrame = false;
        var quality = world.Rendering.Quality.LevelSettings;
        var camera = world.Rendering.MainCamera;
        var settings = world.Rendering.Settings;
        // A black light adds nothing to the lit colour, so a shadow of it could not be seen.
        if (quality.Shadows != ShadowMode.Map || camera is null || settings.LightColor.ToVector3() == Vector3.Zero) return;
        if (!m_ShadowMap.Ensure(quality.ShadowMapSize, m_Log)) return;
        // The map is fitted to the main camera only, yet every camera in the frame samples it
        // through this same matrix.
        m_LightViewProjection = ShadowProjection.Fit(camera, settings.LightDirection, quality.ShadowDistance, m_ShadowMap.Size);
        m_DrawList.CollectShadowCasters(world, m_LightViewProjection, camera.CullingMask);
        m_ShadowMap.Begin();
        Rlgl.DisableColorBlend();
        // Back faces only (fronts are clockwise here, the device's back): lit faces never shadow themselves.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        m_Shapes.DrawDepth(m_DrawList.ShadowCasters, m_LightViewProjection, stats);
        var pass = new ShadowPass(world, m_LightViewProjection, stats);
        foreach (var drawer in m_MeshDrawers) drawer.DrawShadowCasters(pass);
        // Draws anything a mesh drawer left in the native batch while the shadow map is still the
        // target; after End it would land elsewhere.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        m_ShadowMap.End();
        m_ShadowsThisFrame = true;
    }

    // ---- one camera ----------------------------------------------------------------------------------------

    private void DrawCamera(World world, Camera camera, int width, int height, FrameStats stats)
    {
        var settings = world.Rendering.Settings;
        var quality = world.Rendering.Quality.LevelSettings;
        // Quads still waiting in the batch belong to what was drawn before, so they must go out
        // before the clear and the state changes below.
        Rlgl.DrawRenderBatchActive();
        switch (camera.Clear)
        {
            case CameraClear.Sky:
                // The sky pass later paints over this colour wherever no opaque shape stands; the
                // clear also resets depth.
                Raylib_cs.Raylib.ClearBackground(ToNative(settings.ResolveSky().Horizon));
                break;
            case CameraClear.SolidColor:
                Raylib_cs.Raylib.ClearBackground(ToNative(camera.BackgroundColor.WithAlpha(1f)));
                break;
            case CameraClear.DepthOnly:
                // ClearScreenBuffers clears colour and depth together. With colour writes masked
                // only depth is reset, so this camera draws over the picture of the earlier ones.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        float aspect = (float)width / height;
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(aspect);
        m_DrawList.Collect(world, camera, viewProjection, quality.Shadows, quality.LowDetailDistance);
        stats.AddVisible(m_DrawList.VisibleObjects);
        // Without a map this frame, the shape batcher gets a null texture and the mesh drawers get
        // texture id 0 and zero parameters.
        bool shadows = m_ShadowsThisFrame;
        m_Shapes.BeginCamera(camera, settings, viewProjection, m_LightViewProjection,
            shadows ? m_ShadowMap.Texture : null, quality);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Fronts are clockwise on screen in this convention; the device's default front is counter-clockwise.
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableColorBlend();
        // The other mesh kinds (skinned and rigid models, ...) first: they stand on the ground and in front of the
        // shapes, so the depth test spares the shapes' dearer pixels (shadow taps) behind them.
        var pass = new CameraPass(world, camera, viewProjection, m_LightViewProjection, shadows,
            shadows ? m_ShadowMap.Texture.Id : 0u,
            shadows ? ShadowReceiving.Parameters(m_ShadowMap.Size, quality.SoftShadows) : Vector4.Zero, stats);
        foreach (var drawer in m_MeshDrawers) drawer.DrawOpaque(pass);
        m_Shapes.DrawOpaque(m_DrawList.Opaque, stats);
        Rlgl.EnableColorBlend();
        // The sky has to come before the transparent pass: transparent items write no depth, so a
        // sky drawn after them would cover them.
        if (camera.Clear == CameraClear.Sky)
        {
            var (top, horizon, bottom) = settings.ResolveSky();
            DrawSky(camera, width, height, top, horizon, bottom);
        }
        DrawTransparent(camera, viewProjection, aspect, stats);
        // Back to the device's default culling and no depth test, which the flat drawing after the
        // scene expects.
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    /// <summary>Transparent shapes and effects, far to near, over the opaque picture without writing depth.</summary>
    private void DrawTransparent(Camera camera, Matrix4x4 viewProjection, float aspect, FrameStats stats)
    {
        var items = m_DrawList.Transparent;
        var blobs = m_DrawList.BlobShadows;
        if (items.Length == 0 && blobs.Length == 0) return;
        // The batch is drawn with the matrices current when it is flushed, so older quads must
        // leave before the matrices change.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        // The engine's matrices are in row-vector form; the native layer wants column-vector form,
        // hence the transpose.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix(aspect)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        m_Effects.BeginCamera(camera, camera.World.Rendering.Settings);
        foreach (ref readonly var blob in blobs) m_Effects.DrawBlob((BlobShadow)blob.Source!, blob.Model.Translation, stats);
        // True while quads may be waiting in the batch. For blob, mesh, mesh, particles, mesh, the
        // flush below happens before the first and last mesh but not the second, which follows
        // another mesh.
        bool immediate = blobs.Length > 0;
        foreach (ref readonly var item in items)
        {
            bool isMesh = item.Kind == DrawItemKind.Mesh;
            // Immediate quads wait in the native batch; draw them before a shape so the order holds.
            if (isMesh && immediate) Rlgl.DrawRenderBatchActive();
            immediate = !isMesh;
            switch (item.Kind)
            {
                case DrawItemKind.Mesh:
                    m_Effects.UseBlend(Effects.BlendMode.Alpha);
                    m_Shapes.DrawTransparent(item, stats);
                    break;
                case DrawItemKind.Particles:
                    m_Effects.DrawParticles((Effects.ParticleSystem)item.Source!, stats);
                    break;
                case DrawItemKind.Trail:
                    m_Effects.DrawTrail((Effects.TrailRenderer)item.Source!, stats);
                    break;
                case DrawItemKind.BlobShadow:
                    m_Effects.DrawBlob((BlobShadow)item.Source!, item.Model.Translation, stats);
                    break;
            }
        }
        // The last item may have left another blend mode behind.
        m_Effects.UseBlend(Effects.BlendMode.Alpha);
        m_Effects.EndCamera();
        // Depth writes must be on again before the next camera, since a masked depth buffer
        // ignores clears too.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
    }

    /// <summary>
    /// Covers the viewport with one rectangle whose pixels rebuild their view direction from the
    /// camera's axes and the half-angle tangents set here.
    /// </summary>
    private void DrawSky(Camera camera, int width, int height, EngineColor top, EngineColor horizon, EngineColor bottom)
    {
        var rotation = camera.Transform.Rotation;
        // Dividing by 360 rather than 180 halves the angle: 60 degrees gives tan(30°) ≈ 0.577, and
        // at 1920 × 1080 the horizontal tangent is about 1.026. The clamp keeps the tangent finite
        // and positive. An orthographic camera's parallel rays would give a single sky colour, so
        // it uses a fixed 60 degrees.
        float tanY = MathF.Tan((camera.Orthographic ? 60f : Math.Clamp(camera.FieldOfView, 1f, 179f)) * MathF.PI / 360f);
        SetVec2(m_Sky, m_SkyLoc.Viewport, new Vector2(width, height));
        SetVec3(m_Sky, m_SkyLoc.Right, Vector3.Transform(Axes.Right, rotation));
        SetVec3(m_Sky, m_SkyLoc.Up, Vector3.Transform(Axes.Up, rotation));
        SetVec3(m_Sky, m_SkyLoc.Forward, Vector3.Transform(Axes.Forward, rotation));
        SetVec2(m_Sky, m_SkyLoc.Tan, new Vector2(tanY * width / height, tanY));
        SetVec3(m_Sky, m_SkyLoc.Top, top.ToVector3());
        SetVec3(m_Sky, m_SkyLoc.Horizon, horizon.ToVector3());
        SetVec3(m_Sky, m_SkyLoc.Bottom, bottom.ToVector3());
        // At the far plane behind what is drawn: only uncovered pixels run the sky's program.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib_cs.Raylib.BeginShaderMode(m_Sky);
        Raylib_cs.Raylib.DrawRectangle(0, 0, width, height, RlColor.White);
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
