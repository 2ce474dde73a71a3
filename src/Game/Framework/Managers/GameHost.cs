using Engine.Hosting;

namespace GameFramwork;

/// <summary>
/// Where a host for the game is put together: the game's statics are put back to a fresh process's state first,
/// so nothing of an earlier world (its singletons, tables, pools, handlers, settings) reaches the new one. The
/// launcher and every test fixture that runs the game make their hosts here.
/// </summary>
public static class GameHost
{
    /// <summary>Resets the game's statics, then makes the host with <paramref name="make"/>. A headless host has no
    /// player at its controls (<see cref="GameSetting.Unattended"/>) unless the caller says otherwise.</summary>
    public static T Compose<T>(Func<T> make) where T : Host
    {
        GameStatics.Reset();
        var host = make();
        GameSetting.Unattended = host is HeadlessHost;
        return host;
    }

    /// <summary>
    /// A headless host for the game: driven clock, nothing drawn, and a deterministic run (work on workers completes
    /// in the frame after it started, see <see cref="Engine.Timing.Determinism"/>), so one seed and one content play
    /// the same frames on any machine.
    /// </summary>
    public static HeadlessHost Headless(HostOptions? options = null) =>
        Compose(() => new HeadlessHost((options ?? new HostOptions()) with { Deterministic = true }));
}
