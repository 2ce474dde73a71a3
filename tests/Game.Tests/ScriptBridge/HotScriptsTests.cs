using TestTools;
using Engine.Content;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Templates;
using Engine.UI;
using Game.Tests.Framework;
using Game.Tests.Framework.Tables;
using GameFramwork;

namespace Game.Tests.ScriptBridge;

/// <summary>
/// The game's own script assembly (src/HotScripts, built beside the tests through the content builder) packed as
/// content with its table and title template, loaded by <see cref="ILLoader"/> and taken through the tables and
/// <c>OnGameStart</c> as start-up does it.
/// </summary>
[Collection("GameStatics")]
public sealed class HotScriptsTests : HostedTest, IDisposable
{
    private static readonly string s_Repository = RepositoryFiles.Root;

    private readonly TableContent m_Content = new();

    static HotScriptsTests() => ComponentTypes.Register(typeof(ILBaseView).Assembly);

    void IDisposable.Dispose()
    {
        m_Content.Dispose();
        base.Dispose();
    }

    private static string ShippedTable => File.ReadAllText(Path.Combine(s_Repository, "content", "tables", "TitleConfig.json"));

    private Type ScriptType(string name) => HotMgr.appDomain!.FindType("HotScripts." + name)!;

    /// <summary>The shipped script assembly and title template with <paramref name="table"/> as "TitleConfig",
    /// loaded and initialised; the tables are loaded (managers created and initialised).</summary>
    private void LoadScriptsAndTables(string table)
    {
        m_Content.Table("TitleConfig", table);
        m_Content.Write("templates/UI/TitleView.json",
            File.ReadAllText(Path.Combine(s_Repository, "content", "templates", "UI", "TitleView.json")));
        var scripts = Path.Combine(m_Content.ContentDirectory, "scripts");
        Directory.CreateDirectory(scripts);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "HotScripts.dll"), Path.Combine(scripts, "HotScriptsDll.dll"));
        Host.World.Content.ConfigurePackaged(m_Content.Build());

        var loader = new SceneObject("loader").AddComponent<ILLoader>();
        bool over = false;
        loader.OnInitOver += () => over = true;
        loader.InitIL();
        Host.RunUntil(() => over || Messages(LogSeverity.Error).Any(), maxFrames: 1_000_000);
        Assert.True(over, string.Join("\n", Messages(LogSeverity.Error)));

        var routine = loader.StartRoutine(SampleFactory.InitJson());
        TableContent.RunUntilEnded(Host, routine);
        Assert.True(SampleFactory.IsInitOver);
    }

    /// <summary>Broadcasts the game's start and runs frames until the title screen's script object exists.</summary>
    private ILBaseView StartGame()
    {
        int errors = Messages(LogSeverity.Error).Count();
        FramworkEventManager.OnGameStart.BroadCastEvent();
        var viewType = ScriptType("TitleView");
        ILBaseView? view = null;
        Host.RunUntil(() =>
        {
            view = Host.World.FindAll<ILBaseView>().FirstOrDefault(v => v.GetType() == viewType);
            return view is not null || Messages(LogSeverity.Error).Count() > errors;
        }, maxFrames: 1_000_000);
        Assert.True(view is not null, string.Join("\n", Messages(LogSeverity.Error)));
        return view;
    }

    private static string TextAt(ILBaseView view, string path) =>
        view.SceneObject.FindChild(path)!.GetComponent<UIText>()!.Text;

    [Fact]
    public void ShippedScriptsRegisterTheirManagerAndRowsAndShowTheTitleScreenOnGameStart()
    {
        Player.UserID = "visitor-42";
        LoadScriptsAndTables(ShippedTable);

        // The entries ran: RegistDelegate added the scripts' own shapes, Init its start-up.
        var delegates = HotMgr.appDomain!.Delegates;
        Assert.True(delegates.IsRegistered(typeof(Action<ContentHandle<TextAsset>>)));
        Assert.True(delegates.IsRegistered(typeof(Action<>).MakeGenericType(ScriptType("TitleConfig"))));
        // Its engine-log call went through the redirection: the line carries the script's stack trace.
        Assert.Contains(Messages(LogSeverity.Normal), m => m.StartsWith("HotScriptInit.Init\n") && m.Contains("at HotScripts.HotScriptInit.Init"));
        Assert.False(SampleFactory.IsEncodeJson);

        // The script manager is registered through its adaptor and was initialised: it listens for the start.
        var manager = Assert.IsType<ILIManagerAdaptor.Adaptor>(GeneralManager.GetManager(ScriptType("GameFlowManager")));
        Assert.Same(ScriptType("GameFlowManager"), manager.ILInstance!.GetType());
        Assert.Equal(1, FramworkEventManager.OnGameStart.HandlerCount);
        // So is the save's manager, which found no save in the fresh persistent directory.
        var save = Assert.IsType<ILIManagerAdaptor.Adaptor>(GeneralManager.GetManager(ScriptType("Save.SaveManager")));
        Assert.Equal("Fresh", save.ILInstance!.GetType().GetProperty("LoadOutcome")!.GetValue(save.ILInstance)!.ToString());

        // The script row table is loaded by the table loader from the shipped table.
        var row = SampleFactory.Get(ScriptType("TitleConfig"), 1);
        Assert.NotNull(row);
        Assert.Same(ScriptType("TitleConfig"), row.GetType());
        Assert.Equal("冒险之旅", row.GetType().GetField("Title")!.GetValue(row));

        // The start-up object with the start canvas under it, as start-up leaves it. Kept inactive so that its own
        // steps (the built-in canvas and texts) do not run here; it is the running instance all the same.
        var startUp = new SceneObject("GameInit");
        startUp.SetActive(false);
        new SceneObject("StartCanvas").Transform.SetParent(startUp.Transform);
        GameInit.Ins = startUp.AddComponent<GameInit>();

        var view = StartGame();
        Host.RunFrames(2);
        Assert.True(startUp.IsDestroyed);
        Assert.Null(Host.World.Find("GameInit"));
        Assert.Null(Host.World.Find("GameInit/StartCanvas"));
        Assert.Equal("冒险之旅", TextAt(view, "Title"));
        Assert.Equal("欢迎回来，visitor-42！", TextAt(view, "Greeting"));
        Assert.NotNull(view.SceneObject.GetComponent<Canvas>());
        Assert.Equal(10, view.SortingOrder);
        Assert.Empty(Messages(LogSeverity.Error));

        // Un-initialised, the manager no longer hears the start.
        GeneralManager.UnInitialize();
        Assert.Equal(0, FramworkEventManager.OnGameStart.HandlerCount);
    }

    [Theory]
    // No login yet: the guest greeting.
    [InlineData("""[ { "Sid": 1, "Title": "冒险之旅", "Greeting": "欢迎回来，{0}！", "GuestGreeting": "你好，旅行者" } ]""",
        "", "冒险之旅", "你好，旅行者", null)]
    // A greeting that is no format: the id follows the text as it stands, and the row is named in the log.
    [InlineData("""[ { "Sid": 1, "Title": "林间", "Greeting": "欢迎{", "GuestGreeting": "" } ]""",
        "p1", "林间", "欢迎{p1", "TitleConfig 1: the greeting")]
    // No title row (a damaged table loads empty): the screen still shows, with the built-in texts.
    [InlineData("""{ "Sid": 1 }""", "p1", "冒险之旅", "欢迎你，p1！", "没有找到TitleConfig对应的sid:1")]
    public void TitleTextsFollowTheTableAndADamagedTableStillShowsTheScreen(
        string table, string userId, string title, string greeting, string? error)
    {
        Player.UserID = userId;
        LoadScriptsAndTables(table);

        var view = StartGame();
        Host.RunFrames(2);

        Assert.Equal(title, TextAt(view, "Title"));
        Assert.Equal(greeting, TextAt(view, "Greeting"));
        if (error is null) Assert.Empty(Messages(LogSeverity.Error));
        else Assert.Contains(Messages(LogSeverity.Error), m => m.StartsWith(error, StringComparison.Ordinal));
    }

}
