using Engine.Core;
using Engine.Hosting;
using Engine.Templates;
using GameFramwork;

namespace Desktop;

/// <summary>
/// Opens the first scene, whose start-up object shows the start canvas and runs the game's start-up from there. The
/// launcher's part is what the command line says: the version service's address and the manifest key, handed to
/// the canvas's updater before its first frame.
/// </summary>
public static class StartSequence
{
    /// <summary>False, with the file's problem in the log, when the first scene cannot be read.</summary>
    public static bool Run(Host host, LauncherOptions options)
    {
        var world = host.World;
        // The game's component types for the scenes and templates; the script assembly's are added when it loads.
        ComponentTypes.Register(typeof(GameInit).Assembly);
        if (options.ManifestKeyPath is not null)
        {
            try
            {
                Setting.ManifestPublicKey = File.ReadAllText(options.ManifestKeyPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Keeping the game's own key means a manifest signed for the other one is refused: safe.
                world.Log.Error($"The manifest key \"{options.ManifestKeyPath}\" could not be read ({e.Message}); the game's own key stays.");
            }
        }
        if (options.ServerUrl is not null)
        {
            Setting.ServerURL = options.ServerUrl;
            Setting.UrlReSetting = true;
        }
        ConfigureUpdaterWhenShown(host, options);
        return FirstScene.Load(world, options.ScenePath);
    }

    /// <summary>
    /// The start canvas is instantiated in a load's completion, and its updater starts in the following frame: set
    /// at the end of the frame that made it, the settings are in place for its first frame.
    /// </summary>
    private static void ConfigureUpdaterWhenShown(Host host, LauncherOptions options)
    {
        Action? check = null;
        check = () =>
        {
            var updater = GameInit.Ins?.GetComponentInChildren<ResUpdate>(includeInactive: true);
            if (updater is null) return;
            host.FrameEnded -= check;
            if (options.ServerUrl is not null) updater.WaitForSetServerURL = true;
            if (host.World.FindFirst<GameComponent>() is { } services) updater.Channel = services.Channel;
        };
        host.FrameEnded += check;
    }
}
