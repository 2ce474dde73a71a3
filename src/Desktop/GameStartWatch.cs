using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Hosting;
using GameFramwork;
using Localization = Engine.UI.Localization;

namespace Desktop;

/// <summary>
/// For <c>--until-game-start</c>: runs frames until the game's start has been announced, or until a limit of real
/// time (the update, the script load and the login wait on workers and servers, not on frames), and says where the
/// start-up stopped when it did not get there.
/// </summary>
public sealed class GameStartWatch
{
    private readonly Host m_Host;
    private bool m_Started;
    private string? m_LastProblem;

    public GameStartWatch(Host host)
    {
        m_Host = host;
        FramworkEventManager.OnGameStart.AddEventHandler(() => m_Started = true);
        host.World.Log.AddSink(entry =>
        {
            if (entry.Severity >= LogSeverity.Warning) m_LastProblem = entry.Message;
        });
    }

    /// <summary>Runs the start-up; true once the game has started, false (explained on standard error) otherwise.</summary>
    public bool Run(double limitSeconds, out int frames)
    {
        var clock = Stopwatch.StartNew();
        frames = 0;
        while (!m_Started && !m_Host.ShouldStop && clock.Elapsed.TotalSeconds < limitSeconds)
        {
            m_Host.RunFrame();
            frames++;
        }
        if (m_Started)
        {
            Console.WriteLine($"The game started after {clock.Elapsed.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)} ms ({frames} frames).");
            return true;
        }
        string why = m_Host.ShouldStop ? "the game was closed" : $"it did not get there within {limitSeconds.ToString(CultureInfo.InvariantCulture)} s";
        Console.Error.WriteLine($"The start-up did not reach the game's start ({why}): {StoppedAt()}.");
        if (m_LastProblem is not null) Console.Error.WriteLine("Last problem in the log: " + m_LastProblem);
        return false;
    }

    /// <summary>The first step of the start-up that has not completed, read from the state the steps leave.</summary>
    private static string StoppedAt()
    {
        if (GameInit.Ins is null && HotMgr.appDomain is null) return "the first scene has no start-up object";
        // The localisation table switches to the content once the updater is done and the scripts are asked for.
        if (HotMgr.appDomain is null)
            return Localization.IsUpdate ? "the content update did not finish" : "the script assembly was not loaded";
        var services = Engine.Core.World.Current?.FindFirst<GameComponent>();
        if (services is null || !services.IsSceneLoadOver) return "the scripts did not finish their start or the main scene did not load";
        return services.SDKState switch
        {
            SDKStateEnum.Initialising => "the publisher services did not start",
            SDKStateEnum.LoggingIn => "the login did not answer",
            SDKStateEnum.LoginFailed => "the login failed",
            SDKStateEnum.Ready when !SampleFactory.IsInitOver => "the configuration tables did not load",
            SDKStateEnum.Ready when !ResLoader.InitPoolOver => "the object pools were not filled",
            var state => $"the publisher services stand at {state}",
        };
    }
}
