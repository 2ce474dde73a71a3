using Engine.Input;

namespace Engine.Hosting;

/// <summary>The keys a window host answers itself, read from the world's input of the frame.</summary>
public static class HostShortcuts
{
    public const Key FullscreenKey = Key.F11;

    /// <summary>F11, or Enter while an Alt key is held, was pressed this frame.</summary>
    public static bool FullscreenToggled(InputState input) =>
        input.KeyDown(FullscreenKey) ||
        (input.KeyDown(Key.Enter) && (input.KeyHeld(Key.LeftAlt) || input.KeyHeld(Key.RightAlt)));
}
