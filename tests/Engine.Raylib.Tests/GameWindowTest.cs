using Engine.Hosting;
using GameFramwork;
using Desktop;

namespace Engine.Raylib.Tests;

/// <summary>
/// A test that plays the game in a real window. The window tests share one process: the game's statics are put
/// back before and after, so an earlier start of the game leaves nothing behind here, nor this one for the next.
/// </summary>
public abstract class GameWindowTest : WindowTest
{
    protected GameWindowTest(string name) : base(name) => GameStatics.Reset();

    public override void Dispose()
    {
        GameStatics.Reset();
        base.Dispose();
    }

    /// <summary>Starts the game as the launcher does, with nobody at the controls: the title and the panels
    /// between levels go on by themselves.</summary>
    protected static void StartGame(Host host)
    {
        GameSetting.Unattended = true;
        var startup = new StartupOptions { AssetResolver = BuiltinAssets.Resolve };
        Assert.True(GameStart.Begin(host.World, Path.Combine(AppContext.BaseDirectory, "scenes", "Start.json"), startup, out var error), error);
    }
}
