using Engine.Core;

namespace ScriptFixture;

/// <summary>A script class derived from the engine's component base: the world ticks it like any component.</summary>
public class ScriptComponent : Component
{
    private int m_Frames;

    private int FrameCount() => m_Frames;

    protected override void OnFrame() => m_Frames++;
}
