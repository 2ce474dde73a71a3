using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>What a mesh drawer needs to draw into one camera's picture.</summary>
public readonly struct CameraPass
{
    public CameraPass(World world, Camera camera, Matrix4x4 viewProjection, Matrix4x4 lightViewProjection,
        bool shadowsOn, uint shadowMapTexture, Vector4 shadowParameters, Diagnostics.FrameStats stats)
    {
        World = world;
        Camera = camera;
        ViewProjection = viewProjection;
        LightViewProjection = lightViewProjection;
        ShadowsOn = shadowsOn;
        ShadowMapTexture = shadowMapTexture;
        ShadowParameters = shadowParameters;
        Stats = stats;
    }

    public World World { get; }

    public Camera Camera { get; }

    /// <summary>World to clip, row-vector form (transpose it for a shader).</summary>
    public Matrix4x4 ViewProjection { get; }

    /// <summary>World to the shadow map's clip space, row-vector form; meaningful while <see cref="ShadowsOn"/>.</summary>
    public Matrix4x4 LightViewProjection { get; }

    public bool ShadowsOn { get; }

    /// <summary>The device id of the shadow map's depth texture (0 when there is none).</summary>
    public uint ShadowMapTexture { get; }

    /// <summary>
    /// What a lit program's <c>u_Shadow</c> gets, as the shapes have it: on, texel size, depth bias, soft (zero
    /// while <see cref="ShadowsOn"/> is false).
    /// </summary>
    public Vector4 ShadowParameters { get; }

    /// <summary>Count draw calls and triangles here.</summary>
    public Diagnostics.FrameStats Stats { get; }
}
