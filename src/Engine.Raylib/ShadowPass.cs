using System.Numerics;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>What a mesh drawer needs to draw its shadow casters into the frame's shadow map (depth only).</summary>
public readonly struct ShadowPass
{
    public ShadowPass(World world, Matrix4x4 lightViewProjection, Diagnostics.FrameStats stats)
    {
        World = world;
        LightViewProjection = lightViewProjection;
        Stats = stats;
    }

    public World World { get; }

    /// <summary>World to the shadow map's clip space, row-vector form.</summary>
    public Matrix4x4 LightViewProjection { get; }

    public Diagnostics.FrameStats Stats { get; }
}
