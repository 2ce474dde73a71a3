using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering.PostProcessing;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// The full-screen passes from the scene's picture to the frame: bloom (bright pass into a quarter-size target,
/// then a horizontal and a vertical blur) when the volume's bloom is active, then one final pass that adds the
/// bloom, applies the colour adjustments and lift/gamma/gain that are active and scales the picture to the frame.
/// The final pass runs every frame (it is also the scaling from the scene's resolution), so switching grading off
/// saves almost nothing and Low keeps it. Window thread only.
/// </summary>
internal sealed class PostProcessor : IDisposable
{
    private readonly Shader m_Bright;
    private readonly Shader m_Blur;
    private readonly Shader m_Final;
    private readonly int m_BrightTexel, m_BrightThreshold, m_BlurStep;
    private readonly int m_FinalBloom, m_FinalBloomTint, m_FinalAdjust, m_FinalFilter, m_FinalLift, m_FinalInvGamma, m_FinalGain;
    private RenderTexture2D m_BloomA;
    private RenderTexture2D m_BloomB;
    private bool m_BloomReady;

    public PostProcessor(EngineLog log)
    {
        m_Bright = Raylib_cs.Raylib.LoadShaderFromMemory(PostShaders.Vertex, PostShaders.BrightFragment);
        m_Blur = Raylib_cs.Raylib.LoadShaderFromMemory(PostShaders.Vertex, PostShaders.BlurFragment);
        m_Final = Raylib_cs.Raylib.LoadShaderFromMemory(PostShaders.Vertex, PostShaders.FinalFragment);
        if (!Raylib_cs.Raylib.IsShaderValid(m_Bright) || !Raylib_cs.Raylib.IsShaderValid(m_Blur) ||
            !Raylib_cs.Raylib.IsShaderValid(m_Final))
            log.Error("A post-processing shader failed to build; the picture may show ungraded");
        m_BrightTexel = Loc(m_Bright, "u_Texel");
        m_BrightThreshold = Loc(m_Bright, "u_Threshold");
        m_BlurStep = Loc(m_Blur, "u_Step");
        m_FinalBloom = Loc(m_Final, "u_Bloom");
        m_FinalBloomTint = Loc(m_Final, "u_BloomTint");
        m_FinalAdjust = Loc(m_Final, "u_Adjust");
        m_FinalFilter = Loc(m_Final, "u_Filter");
        m_FinalLift = Loc(m_Final, "u_Lift");
        m_FinalInvGamma = Loc(m_Final, "u_InvGamma");
        m_FinalGain = Loc(m_Final, "u_Gain");
    }

    private static int Loc(Shader shader, string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);

    /// <summary>Draws the bloom's passes from <paramref name="scene"/> (no target may be active); false when it is off.</summary>
    public bool PrepareBloom(RenderTexture2D scene, Bloom? bloom, FrameStats stats)
    {
        m_BloomReady = false;
        if (bloom is null || !bloom.Active) return false;
        int w = Math.Max(1, scene.Texture.Width / 4), h = Math.Max(1, scene.Texture.Height / 4);
        RaylibRenderBackend.EnsureTarget(ref m_BloomA, w, h);
        RaylibRenderBackend.EnsureTarget(ref m_BloomB, w, h);
        // A program keeps its uniforms, so they are set before its pass begins.
        SetVec2(m_Bright, m_BrightTexel, new Vector2(1f / scene.Texture.Width, 1f / scene.Texture.Height));
        SetFloat(m_Bright, m_BrightThreshold, Math.Clamp(bloom.Threshold, 0f, 4f));
        Pass(scene, m_BloomA, m_Bright);
        float scatter = Math.Clamp(bloom.Scatter, 0.25f, 4f);
        SetVec2(m_Blur, m_BlurStep, new Vector2(scatter / w, 0f));
        Pass(m_BloomA, m_BloomB, m_Blur);
        SetVec2(m_Blur, m_BlurStep, new Vector2(0f, scatter / h));
        Pass(m_BloomB, m_BloomA, m_Blur);
        stats.AddDrawCall(6);
        m_BloomReady = true;
        return true;
    }

    private static void Pass(RenderTexture2D source, RenderTexture2D target, Shader shader)
    {
        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.BeginShaderMode(shader);
        Blit(source.Texture, target.Texture.Width, target.Texture.Height);
        Raylib_cs.Raylib.EndShaderMode();
        Raylib_cs.Raylib.EndTextureMode();
    }

    private static void Blit(Texture2D source, int width, int height) =>
        Raylib_cs.Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height),
            new Rectangle(0, 0, width, height), Vector2.Zero, 0, RlColor.White);

    /// <summary>The final pass of <paramref name="scene"/> into the active target, <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void DrawFinal(RenderTexture2D scene, PostProcessProfile? profile, int width, int height, FrameStats stats)
    {
        var bloom = profile?.Bloom;
        var adjust = profile?.ColorAdjustments;
        var lgg = profile?.LiftGammaGain;
        bool bloomOn = m_BloomReady && bloom is { Active: true };
        bool adjustOn = adjust is { Active: true };
        bool lggOn = lgg is { Active: true };
        Raylib_cs.Raylib.BeginShaderMode(m_Final);
        if (bloomOn)
        {
            var tint = bloom!.Tint.ToVector3() * MathF.Max(0f, bloom.Intensity);
            SetVec4(m_FinalBloomTint, new Vector4(tint, 1f));
            Raylib_cs.Raylib.SetShaderValueTexture(m_Final, m_FinalBloom, m_BloomA.Texture);
        }
        else SetVec4(m_FinalBloomTint, Vector4.Zero);
        if (adjustOn)
        {
            SetVec4(m_FinalAdjust, new Vector4(1f, MathF.Pow(2f, Math.Clamp(adjust!.PostExposure, -10f, 10f)),
                Math.Max(0f, 1f + adjust.Contrast / 100f), Math.Max(0f, 1f + adjust.Saturation / 100f)));
            SetVec3(m_FinalFilter, adjust.ColorFilter.ToVector3());
        }
        else SetVec4(m_FinalAdjust, Vector4.Zero);
        if (lggOn)
        {
            SetVec4(m_FinalLift, new Vector4(lgg!.Lift, 1f));
            var g = Vector3.Max(lgg.Gamma, new Vector3(0.01f));
            SetVec3(m_FinalInvGamma, Vector3.One / g);
            SetVec3(m_FinalGain, lgg.Gain);
        }
        else SetVec4(m_FinalLift, Vector4.Zero);
        Blit(scene.Texture, width, height);
        Raylib_cs.Raylib.EndShaderMode();
        stats.AddDrawCall(2);
    }

    private void SetVec4(int location, Vector4 value) =>
        Raylib_cs.Raylib.SetShaderValue(m_Final, location, value, ShaderUniformDataType.Vec4);

    private void SetVec3(int location, Vector3 value) =>
        Raylib_cs.Raylib.SetShaderValue(m_Final, location, value, ShaderUniformDataType.Vec3);

    private static void SetVec2(Shader shader, int location, Vector2 value) =>
        Raylib_cs.Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec2);

    private static void SetFloat(Shader shader, int location, float value) =>
        Raylib_cs.Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);

    public void Dispose()
    {
        if (m_BloomA.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(m_BloomA);
        if (m_BloomB.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(m_BloomB);
        Raylib_cs.Raylib.UnloadShader(m_Bright);
        Raylib_cs.Raylib.UnloadShader(m_Blur);
        Raylib_cs.Raylib.UnloadShader(m_Final);
    }
}
