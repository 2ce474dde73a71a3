namespace Engine.Raylib;

/// <summary>The window host could not open a window (no display, no graphics driver, a second window).</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
