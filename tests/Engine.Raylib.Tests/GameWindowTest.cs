using Engine.Hosting;
using GameFramwork;
using Desktop;

namespace Engine.Raylib.Tests;

/// <summary>
/// A test that plays the game in a real window. The window tests share one process: the game's statics are put
/// back before and after, so an earlier start of the game leaves nothing behind here, nor this one for the next.
/// Each test keeps its persistent data in a folder of its own, removed at the end.
/// </summary>
public abstract class GameWindowTest : IDisposable
{
    protected GameWindowTest(string name)
    {
        m_Directory = Path.Combine(Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N"));
        GameStatics.Reset();
    }

    protected readonly string m_Directory;

    public void Dispose()
    {
        GameStatics.Reset();
        try { Directory.Delete(m_Directory, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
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
