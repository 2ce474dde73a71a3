namespace Engine.Effects;

/// <summary>Where live particles are kept: left behind in the world, or carried along with their emitter.</summary>
public enum SimulationSpace
{
    World,
    Local,
}
