using Engine.Core;
using Engine.Templates;

namespace GameFramwork;

/// <summary>
/// Puts the game's start-up on a world: the game's component types for scenes and templates, the host's choices
/// (version service, manifest key, how the update's questions are answered, script debugging), then the first
/// scene, whose <see cref="GameInit"/> runs the start-up from its first frame on. Its progress is
/// <see cref="StartupProgress.Of"/> the world.
/// </summary>
public static class GameStart
{
    /// <summary>The first scene's file, relative to the executable.</summary>
    public static readonly string DefaultScenePath = Path.Combine("scenes", "Start.json");

    /// <summary>False with <paramref name="error"/> when the first scene cannot be found or read.</summary>
    public static bool Begin(World world, string scenePath, StartupOptions options, out string? error)
    {
        // The script assembly's component types are added when it loads.
        ComponentTypes.Register(typeof(GameInit).Assembly);
        StartupProgress.Of(world).Options = options;
        // Before the scripts load: they are loaded collectible then, and the table texts kept.
        if (options.LiveReload is not null) LiveReload.Enable(world, options.LiveReload);
        if (options.ManifestPublicKey is not null) Setting.ManifestPublicKey = options.ManifestPublicKey;
        if (options.ServerUrl is not null)
        {
            Setting.ServerURL = options.ServerUrl;
            Setting.UrlReSetting = true;
        }
        return FirstScene.Load(world, scenePath, options.AssetResolver, out error);
    }
}
