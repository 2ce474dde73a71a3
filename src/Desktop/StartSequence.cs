using Engine.Core;
using Engine.Templates;
using GameFramwork;

namespace Desktop;

/// <summary>
/// What the launcher shows first: the built-in start canvas, whose updater brings the installed content up to
/// date (asking the version service only when an address was given), then the first scene.
/// </summary>
public static class StartSequence
{
    public static void Run(World world, LauncherOptions options)
    {
        ComponentTypes.Register(typeof(ResUpdate).Assembly);
        // Until the content is ready the texts come from the application's own localisation table.
        Engine.UI.Localization.IsUpdate = true;
        Engine.UI.Localization.Language = LanguageUtil.GetLocalLanguageStr();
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
        var canvas = world.Content.LoadBuiltIn<ObjectTemplate>("StartCanvas");
        canvas.Completed += handle =>
        {
            var root = handle.Result?.Instantiate(world);
            var updater = root?.GetComponentInChildren<ResUpdate>(includeInactive: true);
            if (updater is null)
            {
                world.Log.Error($"The start canvas could not be shown ({handle.Error ?? "it has no updater"}); starting on the installed content.");
                root?.Destroy();
                FirstScene.Load(world, options.ScenePath);
                return;
            }
            // Set before the updater's first frame, which is where its procedure starts.
            updater.WaitForSetServerURL = options.ServerUrl is not null;
            updater.OnResUpdateOver += () =>
            {
                Engine.UI.Localization.IsUpdate = false; // the installed content's table from now on
                root!.Destroy();
                FirstScene.Load(world, options.ScenePath);
            };
        };
    }
}
