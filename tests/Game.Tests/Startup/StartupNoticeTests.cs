/*
 * Drives the application-update notice of the start canvas and checks which way the start-up goes
 * from there. StartCanvas loads the canvas into the test host, stores the host's answer in the
 * start-up options and hands back the view, the updater and the progress; Notice builds the
 * version result that a test then passes to the view's UpdateForced. The outcome is read from the
 * progress stage, from the count of OnResUpdateOver calls and from the addresses that Opener put
 * into m_Opened.
 */
using Engine.Content;
using Engine.Platform;
using Engine.Templates;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.Startup;

/// <summary>
/// The application-update notice on the real start canvas, answered by the player or by the host's choice. The
/// canvas's updater is disabled before its first frame, so only the view and the start-up's stage act.
/// </summary>
[Collection("GameStatics")]
public sealed class StartupNoticeTests : HostedTest
{
    private readonly List<string> m_Opened = new();

    /// <summary>
    /// The answer and the Updating stage are set before the canvas is instantiated, so both are in
    /// place when a test calls UpdateForced. The updater is found with includeInactive, because the
    /// canvas may hold it on an inactive object.
    /// </summary>
    private ResUpdateView StartCanvas(UpdateAnswer answer, out ResUpdate updater, out StartupProgress progress)
    {
        ComponentTypes.Register(typeof(ResUpdateView).Assembly);
        Host.World.Content.BuiltInDirectory = Path.Combine(TestTools.RepositoryFiles.Root, "content", "builtin");
        Host.World.App!.UrlOpener = new Opener(m_Opened);
        progress = StartupProgress.Of(Host.World);
        progress.Options = new StartupOptions { UpdateAnswer = answer };
        progress.Enter(StartupStage.Updating);
        var handle = Host.World.Content.LoadBuiltIn<ObjectTemplate>("StartCanvas");
        // The load finishes while frames run, so the host is stepped until the handle is done; the
        // limit counts frames, not time. The handle's error becomes the test's failure message if
        // the load did not succeed.
        Host.RunUntil(() => handle.IsDone, maxFrames: 1_000_000);
        Assert.True(handle.Status == ContentStatus.Succeeded, handle.Error);
        var canvas = handle.Result!.Instantiate(Host.World)!;
        updater = canvas.GetComponentInChildren<ResUpdate>(includeInactive: true)!;
        updater.Enabled = false;
        Host.RunFrame();
        return canvas.GetComponentInChildren<ResUpdateView>(includeInactive: true)!;
    }

    private static ResUpdate.UrlVersionResult Notice(bool forced) => new()
    {
        Result = true, UpType = 1, Notice = "发现新版本，请前往更新", VersionResult = "https://example.com/app", ForceUp = forced,
    };

    [Fact]
    public void AskedTheStartUpWaitsForThePlayerAndGoesOnWhenTheNoticeIsPutAside()
    {
        var view = StartCanvas(UpdateAnswer.Ask, out var updater, out var progress);
        // Counts the calls instead of setting a flag: 1 means the start goes on, and a notice that
        // ended the update twice would show as 2.
        int over = 0;
        updater.OnResUpdateOver += () => over++;

        view.UpdateForced(Notice(forced: false));

        Assert.Equal(StartupStage.WaitingForPlayer, progress.Stage);
        Assert.Equal("an application update is offered: 发现新版本，请前往更新", progress.Question);
        Assert.True(view.Dialog!.SceneObject.ActiveInHierarchy);
        // Pressing the cancel button stands for the player putting the notice aside; as it is not
        // forced, the stage returns from WaitingForPlayer to Updating.
        view.Dialog.Find("BtnCancel")!.SceneObject.GetComponent<Engine.UI.Button>()!.Press();
        Assert.Equal(StartupStage.Updating, progress.Stage);
        Assert.Equal(1, over);
    }

    [Theory]
    [InlineData(UpdateAnswer.Accept, false)]
    [InlineData(UpdateAnswer.Accept, true)]
    [InlineData(UpdateAnswer.Decline, false)]
    [InlineData(UpdateAnswer.Decline, true)]
    public void AnAnswerGivenByTheHostIsTakenWithoutShowingTheNotice(UpdateAnswer answer, bool forced)
    {
        var view = StartCanvas(answer, out var updater, out var progress);
        int over = 0;
        updater.OnResUpdateOver += () => over++;

        view.UpdateForced(Notice(forced));

        Assert.False(view.Dialog!.SceneObject.ActiveInHierarchy);
        Assert.Null(progress.Question);
        if (answer == UpdateAnswer.Accept)
        {
            // The address is opened; the game cannot install an application, so this start ends here.
            Assert.Equal(["https://example.com/app"], m_Opened);
            Assert.Equal(StartupStage.Failed, progress.Stage);
            Assert.Contains("\"https://example.com/app\" was opened", progress.FailureReason);
            Assert.Equal(0, over);
        }
        else if (forced)
        {
            // A required update that is declined asks the host to quit, and OnResUpdateOver must
            // not be raised, or the start would go on with the old application.
            Assert.True(Host.World.QuitRequested);
            Assert.Equal(StartupStage.Failed, progress.Stage);
            Assert.Equal(0, over);
        }
        else
        {
            // Declined, not required: the start goes on with the installed content.
            Assert.Empty(m_Opened);
            Assert.Equal(StartupStage.Updating, progress.Stage);
            Assert.Equal(1, over);
        }
    }

    /// <summary>
    /// Keeps the address in the caller's list and reports success, so no browser is started and the
    /// accepted case ends with the reason that the address was opened.
    /// </summary>
    private sealed class Opener(List<string> opened) : IUrlOpener
    {
        public bool Open(string address)
        {
            opened.Add(address);
            return true;
        }
    }
}
