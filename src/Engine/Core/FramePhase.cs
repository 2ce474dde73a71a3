namespace Engine.Core;

/// <summary>The phases of a frame, in the order they run.</summary>
public enum FramePhase
{
    Flush,
    Input,
    FirstFrame,
    FixedStep,
    PointerEvents,
    Frame,
    Navigation,
    Animation,
    Routines,
    Continuations,
    LateFrame,
    EndOfFrame,
    GuiPass,
}
