/*
 * Drives the update's progress view on a hosted world: the bar and status line, the download
 * question, the cancel button and the application notice. ShowStartCanvas loads and instantiates
 * the canvas and fills Canvas, View and Updater, so a test calls it before using them; ReadTable,
 * where a language matters, comes first. Tests then play the updater's part by calling its
 * callbacks or the view's methods. Tap presses a button through the scripted pointer over two
 * frames, while Press triggers it directly without a frame. Opened addresses go to a recorder
 * instead of a browser.
 */
using TestTools;
using System.Numerics;
using System.Text.Json;
using Engine.Content;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Templates;
using Engine.UI;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.Update;

/// <summary>
/// The progress view on the real start canvas, as the application loads it from its built-in resources. The
/// updater on the canvas is disabled before its first frame, so only the view acts.
/// </summary>
[Collection("GameStatics")]
public sealed class ResUpdateViewTests : HostedTest
{
    private static readonly string s_Repository = RepositoryFiles.Root;

    private readonly RecordingOpener m_Opener = new();
    /// <summary>
    /// The pointer state the input script passes on. Changing these fields has no effect until a
    /// frame runs.
    /// </summary>
    private Vector2 m_Pointer;
    private bool m_Held;

    /// <summary>
    /// Component types and the built-in directory must be set up before a test loads the canvas,
    /// since the template refers to the view's component types. The input script reads the pointer
    /// fields each time it is called, so later changes reach it.
    /// </summary>
    public ResUpdateViewTests()
    {
        ComponentTypes.Register(typeof(ResUpdateView).Assembly);
        Host.World.Content.BuiltInDirectory = Path.Combine(s_Repository, "content", "builtin");
        Host.World.App!.UrlOpener = m_Opener;
        Host.InputScript = input => input.SetPointer(m_Pointer, m_Held);
    }

    /// <summary>
    /// Null until ShowStartCanvas has run, like the two properties below.
    /// </summary>
    private SceneObject Canvas { get; set; } = null!;

    private ResUpdateView View { get; set; } = null!;

    private ResUpdate Updater { get; set; } = null!;

    /// <summary>
    /// Loading finishes on a worker, so frames are run until the handle is done. The updater is
    /// switched off before the first frame, or it would begin its own start-up and write to the
    /// view. That frame then gives the view and the layout their first pass.
    /// </summary>
    private void ShowStartCanvas()
    {
        var handle = Host.World.Content.LoadBuiltIn<ObjectTemplate>("StartCanvas");
        RunUntil(() => handle.IsDone);
        Assert.True(handle.Status == ContentStatus.Succeeded, handle.Error);
        Canvas = handle.Result!.Instantiate(Host.World)!;
        View = Canvas.GetComponentInChildren<ResUpdateView>(includeInactive: true)!;
        Updater = Canvas.GetComponentInChildren<ResUpdate>(includeInactive: true)!;
        Updater.Enabled = false;
        Host.RunFrame();
    }

    /// <summary>Reads the built-in localisation table in a language, as the start-up does before the canvas shows.</summary>
    private void ReadTable(string language)
    {
        // The language is chosen before the wait, and the wait ends only when the table is loaded;
        // a canvas shown earlier would be filled without it.
        var table = LocalizationTable.Of(Host.World);
        table.Language = language;
        RunUntil(() => table.IsLoaded);
        Assert.True(table.IsLoaded);
    }

    /// <summary>Runs frames until the condition holds (loads finish on a worker meanwhile).</summary>
    private void RunUntil(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string what = "") =>
        Frames.RunUntil(Host, condition, what, Frames.WorkerLimit);

    /// <summary>
    /// Holds the pointer on the button for one frame and releases it in the next, since a click
    /// needs both. The button must be active and laid out already, so run a frame after showing it.
    /// </summary>
    private void Tap(Button button)
    {
        var centre = button.GetComponent<UIRect>()!.GetScreenRect().Center;
        m_Pointer = centre;
        m_Held = true;
        Host.RunFrame();
        m_Held = false;
        Host.RunFrame();
    }

    private static string Label(Button button) => button.GetComponentInChildren<UIText>(includeInactive: true)!.Text;

    // ---- the canvas ------------------------------------------------------------------------------------------

    [Fact]
    public void TheBuiltInStartCanvasLoadsWithNoContentInstalledAndHoldsEveryPartOfTheView()
    {
        // The same name is first asked of the installed content. The failure proves that none is
        // there, so the canvas that loads afterwards can only be the built-in one.
        var installed = Host.World.Content.LoadAsset<ObjectTemplate>("StartCanvas");
        RunUntil(() => installed.IsDone);
        Assert.Equal(ContentStatus.Failed, installed.Status);
        // Drops whatever the expected failure logged, so the check for errors at the end covers
        // only the built-in canvas.
        Logged.Clear();

        ShowStartCanvas();
        Assert.NotNull(Canvas.GetComponent<Canvas>());
        Assert.Same(Updater, View.m_ResUpdate);
        // Asks whether each object is alive and not merely non-null, so a reference to a destroyed
        // object also fails.
        Assert.All(new EngineObject?[] { View.slider, View.text, View.infoText, View.confirmFrame, View.downloadText, View.yes, View.no, View.Dialog },
            field => Assert.True(EngineObject.IsAlive(field)));
        // The fields must point into this instance of the canvas and not to objects elsewhere.
        foreach (var field in new Component[] { View.slider!, View.text!, View.infoText!, View.downloadText!, View.yes!, View.no! })
            Assert.True(field.Transform.IsChildOf(Canvas.Transform));
        // The view puts the download size where the placeholder stands; without it the question
        // could not show a size.
        Assert.Contains("{0}", View.downloadText!.Text);

        // Both dialogs wait hidden; the notice has its named children.
        Assert.False(View.confirmFrame!.ActiveSelf);
        Assert.False(View.Dialog!.SceneObject.ActiveSelf);
        Assert.NotNull(View.Dialog.Find("Content")!.SceneObject.GetComponent<UIText>());
        Assert.NotNull(View.Dialog.Find("BtnConfirm")!.SceneObject.GetComponent<Button>());
        Assert.NotNull(View.Dialog.Find("BtnCancel")!.SceneObject.GetComponent<Button>());
        Assert.Empty(Messages(LogSeverity.Error));
    }

    [Theory]
    [InlineData("CN", "下载", "暂不更新", "发现新的资源更新（1K），是否立即下载？\n建议在无线网络下下载")]
    [InlineData("EN", "Download", "Not now", "A resource update (1K) is available. Download it now?\nWi-Fi is recommended")]
    [InlineData("VN", "Tải xuống", "Để sau", "Có bản cập nhật tài nguyên (1K). Tải xuống ngay?\nNên dùng Wi-Fi")]
    public void TheQuestionsTextsComeFromTheLocalisationTableWhenItShows(string language, string yes, string no, string question)
    {
        // The table is read before the canvas shows, because the texts are taken from it at that
        // moment.
        ReadTable(language);
        ShowStartCanvas();
        // The task is dropped because only the texts matter here; the question stays unanswered.
        _ = View.AskDownload(1024);
        Assert.Equal((yes, no, question), (Label(View.yes!), Label(View.no!), View.downloadText!.Text));
    }

    [Fact]
    public void BothLocalisationFilesGiveEveryLanguageTheCanvasKeys()
    {
        // The keys the start canvas and the notice look up. A new key in the view belongs here
        // too, so that a language lacking it fails the test and not the player.
        string[] keys = ["Update_Ask", "Update_Yes", "Update_No", "Update_NoticeTitle", "Update_Go", ResUpdateView.LaterLabelKey,
            ResUpdateView.QuitLabelKey, "Tip_EventWarning"];
        // The built-in file and the installed one must both hold the keys, each in exactly the
        // three languages checked below.
        foreach (string file in new[] { "content/builtin/text/Localization.json", "content/text/Localization.json" })
        {
            var table = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(
                File.ReadAllText(Path.Combine(s_Repository, file)))!;
            Assert.Equal(["CN", "EN", "VN"], table.Keys.Order());
            foreach (var (language, texts) in table)
            {
                foreach (string key in keys) Assert.True(texts.ContainsKey(key), $"{file}: {language} lacks {key}");
                Assert.Contains("{0}", texts["Update_Ask"]);
            }
        }
    }

    // ---- progress and status ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 0f, "0.00%")]
    [InlineData(0.05f, 0.05f, "5.00%")]
    [InlineData(0.7f, 0.7f, "70.00%")]
    [InlineData(0.4f + 0.3f / 7, 0.4f + 0.3f / 7, "44.29%")]
    [InlineData(1f, 1f, "100.00%")]
    [InlineData(1.2f, 1f, "100.00%")]
    public void TheUpdatersProgressShowsOnTheBarAndAsAPercentage(float reported, float bar, string percent)
    {
        ShowStartCanvas();
        Updater.OutUpdate(reported);
        Assert.Equal((bar, percent), (View.slider!.Value, View.text!.Text));

        // Sizes on screen follow the new value only after a frame has laid the canvas out.
        Host.RunFrame();
        var track = View.slider.Fill!.Transform.Parent!.SceneObject.GetComponent<UIRect>()!.GetScreenRect();
        // Compared to one decimal place, because the fill's width comes out of float layout
        // arithmetic.
        Assert.Equal(track.Width * bar, View.slider.Fill.GetScreenRect().Width, 1);
    }

    [Fact]
    public void WithoutASliderProgressIsIgnoredAndTheStatusLineStillWorks()
    {
        ShowStartCanvas();
        Updater.UpdateInfoText!("资源检查完成");
        Assert.Equal("资源检查完成", View.infoText!.Text);

        // Without a slider the percentage text is left alone as well, so it still reads 0.00%
        // after a report of 0.5.
        View.slider = null;
        Updater.OutUpdate(0.5f);
        Updater.UpdateInfoText!("正在下载更新...(12k/s)");
        Assert.Equal(("0.00%", "正在下载更新...(12k/s)"), (View.text!.Text, View.infoText.Text));
        Assert.Empty(Messages(LogSeverity.Error));
    }

    // ---- the download question -------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, "0B")]
    [InlineData(1023, "1023B")]
    [InlineData(1024, "1K")]
    [InlineData(1536, "1K")]
    [InlineData(1_048_575, "1023K")]
    [InlineData(1_048_576, "1M")]
    [InlineData(5_000_000, "4M")]
    [InlineData(int.MaxValue, "2047M")]
    public void SizesAreShownInWholeBytesKilobytesOrMegabytes(int bytes, string shown) =>
        Assert.Equal(shown, ResUpdateView.SizeText(bytes));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TheQuestionShowsTheSizeAndAnswersWithTheButtonTapped(bool accept)
    {
        ShowStartCanvas();
        var asked = View.AskDownload(1536);
        // Several frames without a tap show that the question waits for an answer and does not
        // settle by itself.
        Host.RunFrames(3);
        Assert.False(asked.IsCompleted);
        Assert.True(View.confirmFrame!.ActiveInHierarchy);
        // No table was read here, so this is the text the canvas carries itself, filled with 1536
        // bytes as 1K.
        Assert.Equal("发现新的资源更新（1K），是否立即下载？\n建议在无线网络下下载", View.downloadText!.Text);

        Tap(accept ? View.yes! : View.no!);
        // The task may finish some frames after the tap, so it gets up to ten. Awaiting it
        // afterwards cannot block, because it is already complete.
        Host.RunUntil(() => asked.IsCompleted, 10);
        Assert.True(asked.IsCompletedSuccessfully);
        Assert.Equal(accept, await asked);
        Assert.False(View.confirmFrame.ActiveInHierarchy);
    }

    [Fact]
    public async Task TheFirstAnswerCountsAndTheFilledInQuestionSurvivesALanguageSwitch()
    {
        ReadTable("EN");
        ShowStartCanvas();
        var asked = View.AskDownload(5_000_000);
        Host.RunFrame();
        Assert.Equal("A resource update (4M) is available. Download it now?\nWi-Fi is recommended", View.downloadText!.Text);

        // The table is read again while the question is open: the question keeps its size.
        LocalizationTable.Of(Host.World).Language = "CN";
        Host.RunFrames(2);
        Assert.Contains("(4M)", View.downloadText.Text);

        // Both presses fall between two frames, so hiding the panel cannot be what blocks the
        // second. No came first, so the answer must be false.
        View.no!.Press();
        View.yes!.Press();
        Host.RunUntil(() => asked.IsCompleted, 10);
        Assert.True(asked.IsCompletedSuccessfully);
        Assert.False(await asked);
    }

    [Fact]
    public void TheDownloadCancelShowsOnlyWhileDownloadingAndReachesTheUpdater()
    {
        ShowStartCanvas();
        var cancel = View.cancelDownload!;
        Assert.True(cancel.Transform.IsChildOf(Canvas.Transform));
        Assert.False(cancel.SceneObject.ActiveSelf);

        using var downloads = new CancellationTokenSource();
        // The disabled updater has no download of its own, so the test lends it a token source and
        // watches whether the button cancels it.
        Updater.m_DownloadCancel = downloads;
        View.ShowDownloadCancel(true);
        // The button has just become visible and needs a frame of layout before Tap can aim at its
        // centre.
        Host.RunFrame();
        Tap(cancel);
        Assert.True(downloads.IsCancellationRequested);

        View.ShowDownloadCancel(false);
        Assert.False(cancel.SceneObject.ActiveSelf);
        // Takes the source back from the updater before the using declaration disposes it, so the
        // updater is not left holding a disposed one when the host shuts down.
        Updater.m_DownloadCancel = null;
    }

    // ---- the application-update notice -----------------------------------------------------------------------

    private static ResUpdate.UrlVersionResult Notice(bool forced, string address = "https://example.com/app") => new()
    {
        Result = true, UpType = 1, Notice = "发现新版本，请前往更新", VersionResult = address, ForceUp = forced,
    };

    private Button DialogButton(string name) => View.Dialog!.Find(name)!.SceneObject.GetComponent<Button>()!;

    [Fact]
    public void ANoticeThatMayBeDeclinedOpensThePageAndOnCancelGoesOnWithTheInstalledContentOnce()
    {
        ShowStartCanvas();
        int over = 0;
        // Counts how often the updater reports the start-up as over, which must happen once
        // however many notices are closed.
        Updater.OnResUpdateOver += () => over++;
        View.UpdateForced(Notice(forced: false));
        Host.RunFrame();
        Assert.True(View.Dialog!.SceneObject.ActiveInHierarchy);
        Assert.Equal("发现新版本，请前往更新", View.Dialog.Find("Content")!.SceneObject.GetComponent<UIText>()!.Text);
        Assert.Equal("稍后再说", Label(DialogButton("BtnCancel")));

        // Confirming opens the page each time but does not close the notice or go on with the
        // start-up; only cancelling does.
        Tap(DialogButton("BtnConfirm"));
        Tap(DialogButton("BtnConfirm"));
        Assert.Equal(["https://example.com/app", "https://example.com/app"], m_Opener.Opened);
        Assert.True(View.Dialog.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, over);

        Tap(DialogButton("BtnCancel"));
        Assert.False(View.Dialog.SceneObject.ActiveInHierarchy);
        // Going on with the installed content moves the shown progress to 70%.
        Assert.Equal((1, "70.00%"), (over, View.text!.Text));
        Assert.False(Host.World.QuitRequested);

        // A second notice in the same start: its buttons do not add to the first one's, and the start-up does not
        // go on a second time.
        View.UpdateForced(Notice(forced: false, "https://example.com/other"));
        Host.RunFrame();
        Tap(DialogButton("BtnConfirm"));
        Tap(DialogButton("BtnCancel"));
        Assert.Equal("https://example.com/other", m_Opener.Opened[^1]);
        // Three opened pages are the two from the first notice plus one from the second. Had the
        // first notice's handler stayed attached, a single tap would have opened two pages and
        // made four.
        Assert.Equal((3, 1), (m_Opener.Opened.Count, over));
    }

    [Fact]
    public void AForcedNoticeKeepsOpeningThePageAndItsCancelQuits()
    {
        ReadTable("CN");
        ShowStartCanvas();
        int over = 0;
        Updater.OnResUpdateOver += () => over++;
        View.UpdateForced(Notice(forced: true));
        Host.RunFrame();
        Assert.Equal("退出游戏", Label(DialogButton("BtnCancel")));

        // A forced notice can be confirmed repeatedly; neither the quit nor the start-up follows
        // from it.
        for (int i = 0; i < 3; i++) Tap(DialogButton("BtnConfirm"));
        Assert.Equal(3, m_Opener.Opened.Count);
        Assert.False(Host.World.QuitRequested);

        // On a forced notice cancel asks the application to quit, and the start-up must not be
        // reported as over.
        DialogButton("BtnCancel").Press();
        Assert.True(Host.World.QuitRequested);
        Assert.Equal(0, over);
    }

    /// <summary>
    /// Addresses that are not web pages must be turned down before they reach the opener, so the
    /// recorder stays empty, and the refusal is logged as an error.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void ANoticeOpensOnlyWebAddresses(string address)
    {
        ShowStartCanvas();
        View.UpdateForced(Notice(forced: true, address));
        Host.RunFrame();
        DialogButton("BtnConfirm").Press();
        Assert.Empty(m_Opener.Opened);
        Assert.Contains(Messages(LogSeverity.Error), m => m.Contains("OpenUrl refused"));
    }

    /// <summary>
    /// Stands in for the platform's browser: it keeps each address in order and reports success, so
    /// no page opens during a test.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        public bool Open(string address)
        {
            Opened.Add(address);
            return true;
        }
    }
}
