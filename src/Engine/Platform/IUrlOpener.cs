namespace Engine.Platform;

/// <summary>
/// Hands a checked http or https address to whatever shows it to the user. <see cref="AppServices.OpenUrl"/> has
/// already refused every other address; an opener only decides how to launch. Tests record instead.
/// </summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="address"/> (absolute, http or https, escaped); false when nothing could be started.</summary>
    bool Open(string address);
}
