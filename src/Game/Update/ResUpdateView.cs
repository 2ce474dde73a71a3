using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace GameFramwork;

/// <summary>
/// What the player sees of the content update on the start canvas: the progress bar with its percentage, the status
/// line, the question before a download and the application-update notice. It sits on the object that carries
/// <see cref="ResUpdate"/> or on one above it, and connects itself to the updater when it is created — inside the
/// instantiate of the canvas, so before the updater's first frame, where its procedure begins.
/// <para>The question panel and the notice dialog are each used once per start: the updater asks at most once and
/// shows at most one notice. The question's text as set in the canvas is a template with "{0}" for the size and is
/// overwritten by the filled-in text.</para>
/// </summary>
public class ResUpdateView : Component, IResUpdateView
{
    /// <summary>Localisation key of the cancel button's label while a notice may not be declined (it quits).</summary>
    public const string QuitLabelKey = "Update_Quit";

    /// <summary>Localisation key of the cancel button's label while a notice may be declined.</summary>
    public const string LaterLabelKey = "Update_Later";

    /// <summary>The updater, found on the view's object or below it when the view is created.</summary>
    internal ResUpdate? m_ResUpdate;

    /// <summary>The progress bar, 0 to 1; without it progress is not shown at all.</summary>
    public Slider? slider;

    /// <summary>The percentage under the bar.</summary>
    public UIText? text;

    /// <summary>The status line.</summary>
    public UIText? infoText;

    /// <summary>The download question's panel, hidden until the updater asks.</summary>
    public SceneObject? confirmFrame;

    /// <summary>The question; its text in the canvas is the template, "{0}" standing for the size.</summary>
    public UIText? downloadText;

    /// <summary>Accepts the download.</summary>
    public Button? yes;

    /// <summary>Declines the download.</summary>
    public Button? no;

    /// <summary>The application-update dialog, hidden until needed; children "Content", "BtnConfirm", "BtnCancel".</summary>
    public Transform? Dialog;

    /// <summary>Shown while patches download: stops the download, the game goes on with the installed content.</summary>
    public Button? cancelDownload;

    private Action? m_ConfirmHandler;
    private Action? m_CancelHandler;
    private Button? m_ConfirmButton;
    private Button? m_CancelButton;
    private bool m_Continued;

    protected override void OnCreate()
    {
        m_ResUpdate = GetComponentInChildren<ResUpdate>(includeInactive: true);
        if (m_ResUpdate is null)
        {
            World.Log.Error($"ResUpdateView on '{Transform.Path}' found no ResUpdate on its object or below it; progress and notices have no updater.", this);
            return;
        }
        m_ResUpdate.InitResUpdateView(this);
        m_ResUpdate.UpdatePersent += UpdatePersent;
        m_ResUpdate.UpdateInfoText += UpdateInfoText;
        if (IsAlive(cancelDownload))
        {
            var updater = m_ResUpdate;
            cancelDownload.OnClick.AddListener(() => updater.CancelDownload());
            cancelDownload.SceneObject.SetActive(false);
        }
    }

    public void ShowDownloadCancel(bool visible)
    {
        if (IsAlive(cancelDownload)) cancelDownload.SceneObject.SetActive(visible);
    }

    protected override void OnDestroyed()
    {
        if (m_ResUpdate is null) return;
        m_ResUpdate.UpdatePersent -= UpdatePersent;
        m_ResUpdate.UpdateInfoText -= UpdateInfoText;
    }

    // ---- progress and status ---------------------------------------------------------------------------------

    /// <summary>Shows progress: values above 1 show a full bar; there is no lower bound. Nothing without a slider.</summary>
    public void UpdatePersent(float percent)
    {
        if (!IsAlive(slider)) return;
        float p = Math.Min(percent, 1f);
        slider.Value = p;
        if (IsAlive(text)) text.Text = PercentText(p);
    }

    public void UpdateInfoText(string str)
    {
        if (IsAlive(infoText)) infoText.Text = str ?? "";
    }

    /// <summary>A progress value as the percentage shows it: 0.7 → "70.00%".</summary>
    public static string PercentText(float p) => (p * 100f).ToString("#0.00", CultureInfo.InvariantCulture) + "%";

    /// <summary>A download size as the question shows it: bytes below 1 KiB, whole KiB below 1 MiB, else whole MiB.</summary>
    public static string SizeText(int byteSize)
    {
        if (byteSize < 1024) return byteSize.ToString(CultureInfo.InvariantCulture) + "B";
        if (byteSize < 1024 * 1024) return (byteSize / 1024).ToString(CultureInfo.InvariantCulture) + "K";
        return (byteSize / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + "M";
    }

    // ---- the download question -------------------------------------------------------------------------------

    /// <summary>
    /// Shows the question with the size filled in and waits, a frame at a time on the main thread, for the player's
    /// answer; the first answer counts. A canvas without both buttons cannot be answered: that is logged and taken
    /// as a no, as is the view being destroyed while it waits.
    /// </summary>
    public async Task<bool> AskDownload(int byteSize)
    {
        // The host may have answered already (an unattended start); then nobody is asked.
        var startup = StartupProgress.Of(World);
        if (startup.Options.UpdateAnswer != UpdateAnswer.Ask)
        {
            bool given = startup.Options.UpdateAnswer == UpdateAnswer.Accept;
            World.Log.Info($"ResUpdateView: the download of {SizeText(byteSize)} is {(given ? "accepted" : "declined")} as the start-up was told.", this);
            return given;
        }
        startup.Ask($"the content update asks whether to download {SizeText(byteSize)}");
        if (!IsAlive(yes) || !IsAlive(no))
        {
            World.Log.Error("ResUpdateView: the download question has no yes or no button in the canvas; the download is declined.", this);
            return false;
        }
        if (IsAlive(confirmFrame)) confirmFrame.SetActive(true);
        if (IsAlive(downloadText))
        {
            // The label follows the language until now; from here on it holds the filled-in question.
            if (downloadText.GetComponent<LocalizedText>() is { } localized) localized.Enabled = false;
            // A plain replacement: a translated template with other braces in it must not break the question.
            downloadText.Text = (downloadText.Text ?? "").Replace("{0}", SizeText(byteSize), StringComparison.Ordinal);
        }

        bool? answer = null;
        yes!.OnClick.AddListener(() => answer ??= true);
        no!.OnClick.AddListener(() => answer ??= false);

        while (answer is null)
        {
            if (!IsAlive(this))
            {
                answer = false;
                break;
            }
            await NextFrame();
        }
        if (IsAlive(confirmFrame)) confirmFrame.SetActive(false);
        startup.Answered();
        return answer.Value;
    }

    // ---- the application-update notice -----------------------------------------------------------------------

    /// <summary>
    /// Shows the notice. Confirming opens the answer's address (http or https only) and leaves the dialog open;
    /// cancelling quits when the update is forced, otherwise closes the dialog and lets the start-up go on with the
    /// installed content. A second notice replaces the first one's handlers rather than adding to them.
    /// </summary>
    public void UpdateForced(ResUpdate.UrlVersionResult result)
    {
        if (result is null)
        {
            World.Log.Error("ResUpdateView.UpdateForced: no answer to show.", this);
            return;
        }
        var startup = StartupProgress.Of(World);
        switch (startup.Options.UpdateAnswer)
        {
            case UpdateAnswer.Accept:
                World.App?.OpenUrl(result.VersionResult);
                startup.Fail($"an application update is offered and was accepted as the start-up was told; its address \"{result.VersionResult}\" was opened");
                return;
            case UpdateAnswer.Decline:
                World.Log.Info("ResUpdateView: the application-update notice is declined as the start-up was told.", this);
                Cancel(result);
                return;
        }
        startup.Ask("an application update is offered: " + (result.Notice ?? result.VersionResult));
        if (!IsAlive(Dialog))
        {
            World.Log.Error("ResUpdateView: the canvas has no application-update dialog; the notice is taken as cancelled.", this);
            Cancel(result);
            return;
        }
        Dialog.SceneObject.SetActive(true);

        if (FindPart<UIText>("Content") is { } content) content.Text = result.Notice ?? "";
        else World.Log.Error("ResUpdateView: the application-update dialog has no \"Content\" text.", this);

        var confirm = FindPart<Button>("BtnConfirm");
        var cancel = FindPart<Button>("BtnCancel");
        if (confirm is null) World.Log.Error("ResUpdateView: the application-update dialog has no \"BtnConfirm\" button.", this);
        if (cancel is null) World.Log.Error("ResUpdateView: the application-update dialog has no \"BtnCancel\" button.", this);

        Replace(ref m_ConfirmButton, ref m_ConfirmHandler, confirm, () => World.App?.OpenUrl(result.VersionResult));
        Replace(ref m_CancelButton, ref m_CancelHandler, cancel, () => Cancel(result));

        // The cancel button says what it does: it quits when the update may not be declined.
        if (cancel?.GetComponentInChildren<UIText>(includeInactive: true) is { } label)
        {
            string key = result.ForceUp ? QuitLabelKey : LaterLabelKey;
            // Before any table is read the label still must not promise "later" for a button that quits.
            var table = LocalizationTable.Of(World);
            label.Text = table.Exists(key) ? table.Get(key) : result.ForceUp ? "退出游戏" : "稍后再说";
            label.GetComponent<LocalizedText>()?.SetKey(key);
        }
    }

    private void Cancel(ResUpdate.UrlVersionResult result)
    {
        if (result.ForceUp)
        {
            StartupProgress.Of(World).Fail("the application must be updated before the game can start, and the update was declined");
            if (World.App is { } app) app.Quit();
            else World.RequestQuit();
            return;
        }
        if (IsAlive(Dialog)) Dialog.SceneObject.SetActive(false);
        // The start-up goes on once, however often the button is reached.
        if (m_Continued) return;
        m_Continued = true;
        StartupProgress.Of(World).Answered();
        if (m_ResUpdate is not null && IsAlive(m_ResUpdate)) m_ResUpdate.Load();
        else World.Log.Error("ResUpdateView: no updater to go on with after the notice.", this);
    }

    private static void Replace(ref Button? button, ref Action? handler, Button? newButton, Action newHandler)
    {
        if (button is not null && handler is not null) button.OnClick.RemoveListener(handler);
        button = newButton;
        handler = newHandler;
        newButton?.OnClick.AddListener(newHandler);
    }

    private T? FindPart<T>(string name) where T : class
    {
        var child = Dialog!.Find(name) ?? Dialog.FindDescendant(name);
        return child?.SceneObject.GetComponent<T>();
    }

    /// <summary>Continues on the main thread with at least one frame boundary in between.</summary>
    private Task NextFrame()
    {
        var done = new TaskCompletionSource();
        var queue = World.MainThread;
        queue.Enqueue(() => queue.Enqueue(done.SetResult));
        return done.Task;
    }
}
