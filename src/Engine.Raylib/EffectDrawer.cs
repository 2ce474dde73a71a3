/*
 * Turns particles, trails and blob shadows into textured, coloured quads fed to the native batch.
 * For each camera the order is BeginCamera, then any mix of draws and UseBlend, then EndCamera.
 * BeginCamera stores the camera's right, up and eye, which the particle and trail draws use to
 * face their quads, so drawing without it would use a previous camera's values. Each draw picks
 * its blend mode through UseBlend, sets a texture and emits corners through Color4 and Corner.
 */
using Engine.Maths;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Effects;
using Engine.Rendering;
using Raylib_cs;
using EngineBlend = Engine.Effects.BlendMode;
using EngineColor = Engine.Rendering.Color;
using NativeBlend = Raylib_cs.BlendMode;

namespace Engine.Raylib;

/// <summary>
/// Draws particles as camera-facing squares, trails as camera-facing ribbons and blob shadows as flat discs,
/// through the native layer's batched immediate drawing (one batch holds thousands of quads, so a frame's
/// effects cost a few draw calls). The caller sets the camera's matrices on the native matrix stack first.
/// Window thread only.
/// </summary>
internal sealed class EffectDrawer : IDisposable
{
    private readonly GpuTextures m_Textures;
    private readonly Shader m_Shader;
    private readonly int m_CameraPos, m_FogColor, m_Fog, m_Additive;
    /// <summary>
    /// The mode UseBlend last chose, kept so that a repeated request costs no batch flush. It has
    /// to match both the native blend mode and the u_Additive uniform.
    /// </summary>
    private EngineBlend m_Blend;
    private Vector3 m_Right;
    private Vector3 m_Up;
    private Vector3 m_Eye;

    public EffectDrawer(GpuTextures textures, Diagnostics.EngineLog log)
    {
        m_Textures = textures;
        m_Shader = Raylib_cs.Raylib.LoadShaderFromMemory(SceneShaders.EffectVertex, SceneShaders.EffectFragment);
        // A failed build is only logged, and construction carries on.
        if (!Raylib_cs.Raylib.IsShaderValid(m_Shader)) log.Error("The effects shader failed to build; effects may show unfogged");
        m_CameraPos = Raylib_cs.Raylib.GetShaderLocation(m_Shader, "u_CameraPos");
        m_FogColor = Raylib_cs.Raylib.GetShaderLocation(m_Shader, "u_FogColor");
        m_Fog = Raylib_cs.Raylib.GetShaderLocation(m_Shader, "u_Fog");
        m_Additive = Raylib_cs.Raylib.GetShaderLocation(m_Shader, "u_Additive");
    }

    /// <summary>Starts a camera's effects: its fog and position, and the effects' program until <see cref="EndCamera"/>.</summary>
    public void BeginCamera(Rendering.Camera camera, RenderSettings s)
    {
        Raylib_cs.Raylib.SetShaderValue(m_Shader, m_CameraPos, camera.Transform.Position, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(m_Shader, m_FogColor, s.FogColor.ToVector3(), ShaderUniformDataType.Vec3);
        // The fog mode travels as a float in the vector's first component: -1 means fog is off,
        // otherwise it is the enum's number.
        float mode = !s.FogEnabled ? -1f : (float)(int)s.FogMode;
        Raylib_cs.Raylib.SetShaderValue(m_Shader, m_Fog, new Vector4(mode, s.FogStart, s.FogEnd, s.FogDensity),
            ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(m_Shader, m_Additive, 0f, ShaderUniformDataType.Float);
        // Only the field and the uniform are reset here, not the native blend mode, so alpha
        // blending must already be active when a camera begins.
        m_Blend = EngineBlend.Alpha;
        Raylib_cs.Raylib.BeginShaderMode(m_Shader);
        var rotation = camera.Transform.Rotation;
        // One pair of axes serves every particle: the squares lie parallel to the picture plane
        // instead of each turning towards the eye.
        m_Right = Vector3.Transform(Axes.Right, rotation);
        m_Up = Vector3.Transform(Axes.Up, rotation);
        m_Eye = camera.Transform.Position;
    }

    public void EndCamera() => Raylib_cs.Raylib.EndShaderMode();

    /// <summary>Sets the blend mode for what follows (the caller's shapes too), keeping the program's uniform in step.</summary>
    public void UseBlend(EngineBlend blend)
    {
        if (blend == m_Blend) return;
        // What is batched under the old mode is drawn first; the program's uniform then follows the new one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(blend == EngineBlend.Additive ? NativeBlend.Additive : NativeBlend.Alpha);
        m_Blend = blend;
        Raylib_cs.Raylib.SetShaderValue(m_Shader, m_Additive, blend == EngineBlend.Additive ? 1f : 0f,
            ShaderUniformDataType.Float);
    }

    /// <summary>
    /// A missing texture becomes the shared soft dot, which is what gives untextured particles and
    /// blobs their shape.
    /// </summary>
    private uint TextureId(Rendering.Texture? texture) =>
        m_Textures.Get(texture ?? EffectTextures.SharedSoftDot).Id;

    public void DrawParticles(ParticleSystem system, FrameStats stats)
    {
        var particles = system.Particles;
        if (particles.Length == 0) return;
        var material = system.Material;
        var tint = material?.Color ?? EngineColor.White;
        UseBlend(system.Blend);
        Rlgl.SetTexture(TextureId(material?.Texture));
        bool local = system.SimulationSpace == SimulationSpace.Local;
        var toWorld = local ? system.Transform.LocalToWorld : Matrix4x4.Identity;
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in particles)
        {
            // Local particles follow the system's transform, but only their positions do: the size
            // is used as it stands, so scaling the transform spreads the particles without
            // enlarging them.
            var centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float half = p.Size * 0.5f;
            var right = m_Right * half;
            var up = m_Up * half;
            var c = p.Color * tint;
            Color4(c);
            // Corners run bottom left, bottom right, top right, top left, counter-clockwise as the
            // camera sees them. With size 2 each lies 1 unit from the centre along both axes. V is
            // 1 at the bottom, so the image's first row is on top.
            Corner(centre - right - up, 0f, 1f);
            Corner(centre + right - up, 1f, 1f);
            Corner(centre + right + up, 1f, 0f);
            Corner(centre - right + up, 0f, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        stats.AddDrawCall(particles.Length * 2);
    }

    public void DrawTrail(TrailRenderer trail, FrameStats stats)
    {
        int count = trail.PointCount;
        // Must come before the newest point is read, as index count - 1 would be -1.
        if (count == 0) return;
        var head = trail.Transform.Position;
        // Recorded points run from oldest to newest, so the last index is the newest.
        var newest = trail.GetPoint(count - 1).Position;
        // The object's current place leads the ribbon when it has moved since the last recorded point.
        bool withHead = Vector3.DistanceSquared(head, newest) > 1e-8f;
        // The threshold above is a squared distance, so the head counts once it is more than
        // 0.0001 units away. Three points and a moved object give four ribbon points; fewer than
        // two make no segment.
        int total = count + (withHead ? 1 : 0);
        if (total < 2) return;
        var material = trail.Material;
        var tint = material?.Color ?? EngineColor.White;
        UseBlend(trail.Blend);
        // White replaces a missing texture here, because TextureId's soft dot would be stamped on
        // each segment.
        Rlgl.SetTexture(TextureId(material?.Texture ?? s_White));
        Rlgl.Begin(DrawMode.Quads);
        Vector3 previous = default, previousSide = default;
        EngineColor previousColour = default;
        for (int k = 0; k < total; k++)
        {
            // k = 0 is the newest end (the object), total − 1 the oldest point.
            var p = PointAt(trail, withHead, head, count, k);
            // The neighbours are clamped at both ends, so an inner point takes its direction from
            // the points on either side and an end point from its single neighbour.
            var before = PointAt(trail, withHead, head, count, Math.Max(0, k - 1));
            var after = PointAt(trail, withHead, head, count, Math.Min(total - 1, k + 1));
            var along = before - after;
            var toEye = m_Eye - p;
            var side = Vector3.Cross(along, toEye);
            // The cross product vanishes when the neighbours coincide or the ribbon points
            // straight at the eye; normalising it would give NaN, so the camera's right stands in.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : m_Right;
            // Runs from 0 at the newest end to 1 at the oldest: with five points, k = 2 gives 0.5.
            float t = total > 1 ? (float)k / (total - 1) : 0f;
            side *= trail.Width * trail.WidthOverLength.Evaluate(t) * 0.5f;
            var colour = trail.ColorOverLength.Evaluate(t) * tint;
            if (k > 0)
            {
                // Each quad joins the previous point's edge to this one's. Reusing the stored side
                // and colour makes neighbouring segments meet without a gap or colour step, while
                // the texture spans each segment afresh.
                Color4(previousColour);
                Corner(previous - previousSide, 0f, 0f);
                Corner(previous + previousSide, 0f, 1f);
                Color4(colour);
                Corner(p + side, 1f, 1f);
                Corner(p - side, 1f, 0f);
            }
            previous = p;
            previousSide = side;
            previousColour = colour;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Two triangles per segment: four points make three segments and six triangles.
        stats.AddDrawCall((total - 1) * 2);
    }

    private static Vector3 PointAt(TrailRenderer trail, bool withHead, Vector3 head, int count, int k)
    {
        if (withHead)
        {
            if (k == 0) return head;
            k--;
        }
        // With three points and a head, k = 1 becomes 0 and reads point 2, the newest; k = 3 reads
        // point 0, the oldest.
        return trail.GetPoint(count - 1 - k).Position;
    }

    public void DrawBlob(BlobShadow blob, Vector3 position, FrameStats stats)
    {
        UseBlend(EngineBlend.Alpha);
        Rlgl.SetTexture(TextureId(null));
        float r = blob.Radius;
        Rlgl.Begin(DrawMode.Quads);
        // Black with only the alpha varying, so the blob darkens what lies beneath; an opacity of
        // 1.5 counts as 1.
        Color4(new EngineColor(0f, 0f, 0f, Math.Clamp(blob.Opacity, 0f, 1f)));
        // Flat on the ground, facing up: wound so that its front is towards +Y.
        Corner(position + new Vector3(-r, 0f, -r), 0f, 0f);
        Corner(position + new Vector3(-r, 0f, r), 0f, 1f);
        Corner(position + new Vector3(r, 0f, r), 1f, 1f);
        Corner(position + new Vector3(r, 0f, -r), 1f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        stats.AddDrawCall(2);
    }

    private static readonly Rendering.Texture s_White = WhiteTexture();

    private static Rendering.Texture WhiteTexture()
    {
        var t = new Rendering.Texture(1, 1) { Name = "White" };
        t.Fill(EngineColor.White);
        return t;
    }

    private static void Color4(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        // The texture coordinate must be set first, because Vertex3f emits the vertex with the
        // current coordinate and colour.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Frees only the program loaded here; the textures object was handed in and is left alone.
    /// </summary>
    public void Dispose() => Raylib_cs.Raylib.UnloadShader(m_Shader);
}
