using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Publisher;

/// <summary>
/// What the stand-in publisher services draw over the game: toasts stacked above the bottom edge, each for a few
/// seconds and fading out at the end, and the rewarded video, a full-screen panel with a countdown and a close
/// button. It lives on its own canvas, above every other one, on an object kept across loads; the services make it
/// on the main thread the first time they show something. Times are unscaled, so a paused game still sees toasts
/// go and videos end.
/// </summary>
public sealed class PublisherOverlay : Component
{
    /// <summary>Above every canvas of the game.</summary>
    public const int CanvasSortingOrder = 30000;

    private const float ReferenceHeight = 720f;

    private const float ReferenceWidth = 1280f;
    private const int MaxToasts = 4;
    private const float ToastFontSize = 26f;
    private const float FadeSeconds = 0.3f;
    private static readonly Color s_ToastBack = new(0.05f, 0.05f, 0.05f, 0.78f);

    private readonly List<Toast> m_Toasts = new();
    private SceneObject m_ToastRoot = null!;
    private SceneObject m_VideoPanel = null!;
    private UIText m_VideoAward = null!;
    private UIText m_VideoCountdown = null!;
    private UIImage m_VideoBar = null!;
    private Button m_CloseButton = null!;
    private RewardVideoRequest? m_Video;
    private float m_VideoTotal;
    private float m_VideoLeft;
    private Action<bool>? m_VideoEnded;

    private sealed class Toast(string text, float seconds, SceneObject obj, UIImage back, UIText label)
    {
        public readonly string Text = text;
        public readonly SceneObject Object = obj;
        public readonly UIImage Back = back;
        public readonly UIText Label = label;
        public float Left = seconds;
    }

    /// <summary>The texts of the toasts on the screen, oldest first.</summary>
    public IReadOnlyList<string> Toasts => m_Toasts.Select(t => t.Text).ToArray();

    public bool IsVideoShowing => m_Video is not null;

    /// <summary>The request of the showing video, or null.</summary>
    public RewardVideoRequest? Video => m_Video;

    /// <summary>Seconds until the showing video has earned its reward.</summary>
    public float VideoSecondsLeft => m_Video is null ? 0f : m_VideoLeft;

    /// <summary>The button that closes the video early.</summary>
    public Button CloseButton => m_CloseButton;

    internal static PublisherOverlay Create(World world)
    {
        var obj = new SceneObject("PublisherOverlay", world);
        obj.KeepAcrossLoads();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = CanvasSortingOrder;
        canvas.ReferenceHeight = ReferenceHeight;
        canvas.ReferenceWidth = ReferenceWidth;
        var overlay = obj.AddComponent<PublisherOverlay>();
        overlay.Build();
        return overlay;
    }

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/>; the oldest toast goes when too many are up.</summary>
    internal void AddToast(string text, float seconds)
    {
        if (m_Toasts.Count >= MaxToasts) RemoveToast(0);
        var size = ToastSize(text);
        var obj = Child(m_ToastRoot, "Toast", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), size, Vector2.Zero);
        obj.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0f);
        var back = obj.AddComponent<UIImage>();
        back.Color = s_ToastBack;
        back.RaycastTarget = false;
        var label = Label(obj, "Text", text, (int)ToastFontSize);
        m_Toasts.Add(new Toast(text, Math.Max(0.1f, seconds), obj, back, label));
        PlaceToasts();
    }

    /// <summary>Shows the video panel; <paramref name="ended"/> hears whether it was watched to the end.</summary>
    internal void PlayVideo(RewardVideoRequest request, float seconds, Action<bool> ended)
    {
        m_Video = request;
        m_VideoTotal = m_VideoLeft = Math.Max(0.1f, seconds);
        m_VideoEnded = ended;
        m_VideoAward.Text = request.AwardName.Length == 0 ? "奖励: 无" : $"奖励: {request.AwardName} × {request.AwardNum}";
        ShowProgress();
        m_VideoPanel.SetActive(true);
    }

    /// <summary>Closes the showing video before its end: no reward.</summary>
    public void CloseVideo() => EndVideo(rewarded: false);

    protected override void OnFrame()
    {
        float dt = World.Clock.UnscaledDeltaTime;
        bool removed = false;
        for (int i = m_Toasts.Count - 1; i >= 0; i--)
        {
            var toast = m_Toasts[i];
            toast.Left -= dt;
            if (toast.Left <= 0f)
            {
                RemoveToast(i);
                removed = true;
                continue;
            }
            float alpha = Math.Clamp(toast.Left / FadeSeconds, 0f, 1f);
            toast.Back.Color = new Color(s_ToastBack.R, s_ToastBack.G, s_ToastBack.B, s_ToastBack.A * alpha);
            toast.Label.Color = new Color(1f, 1f, 1f, alpha);
        }
        if (removed) PlaceToasts();

        if (m_Video is null) return;
        m_VideoLeft -= dt;
        if (m_VideoLeft <= 0f) EndVideo(rewarded: true);
        else ShowProgress();
    }

    protected override void OnDestroyed() => EndVideo(rewarded: false);

    private void EndVideo(bool rewarded)
    {
        if (m_Video is null) return;
        var ended = m_VideoEnded;
        m_Video = null;
        m_VideoEnded = null;
        if (EngineObject.IsAlive(m_VideoPanel)) m_VideoPanel.SetActive(false);
        ended?.Invoke(rewarded);
    }

    private void ShowProgress()
    {
        m_VideoCountdown.Text = $"{Math.Ceiling(m_VideoLeft):0} 秒后获得奖励";
        m_VideoBar.FillAmount = 1f - m_VideoLeft / m_VideoTotal;
    }

    private void RemoveToast(int index)
    {
        m_Toasts[index].Object.Destroy();
        m_Toasts.RemoveAt(index);
    }

    /// <summary>Oldest lowest, each newer one above it; the lowest clears the start screen's progress bar and its
    /// status line along the bottom.</summary>
    private void PlaceToasts()
    {
        float y = 150f;
        foreach (var toast in m_Toasts)
        {
            var rect = toast.Object.GetComponent<UIRect>()!;
            rect.AnchoredPosition = new Vector2(0f, y);
            y += rect.Size.Y + 10f;
        }
    }

    // ---- building ------------------------------------------------------------------------------------------

    private void Build()
    {
        m_VideoPanel = new SceneObject("RewardVideo", World);
        m_VideoPanel.Transform.SetParent(Transform, false);
        m_VideoPanel.AddComponent<UIRect>().Stretch();
        // The panel catches the pointer, so the game under it takes no touches while the video shows.
        m_VideoPanel.AddComponent<UIImage>().Color = new Color(0.04f, 0.05f, 0.09f, 0.94f);

        var top = new Vector2(0.5f, 1f);
        var title = Child(m_VideoPanel, "Title", top, top, new Vector2(800, 60), new Vector2(0, -180));
        Label(title, "Text", "激励视频 (演示)", 44);
        var award = Child(m_VideoPanel, "Award", top, top, new Vector2(800, 50), new Vector2(0, -270));
        m_VideoAward = Label(award, "Text", "", 30);
        var countdown = Child(m_VideoPanel, "Countdown", top, top, new Vector2(800, 50), new Vector2(0, -350));
        m_VideoCountdown = Label(countdown, "Text", "", 28);

        var barBack = Child(m_VideoPanel, "Bar", top, top, new Vector2(600, 14), new Vector2(0, -420));
        var barBackImage = barBack.AddComponent<UIImage>();
        barBackImage.Color = new Color(1f, 1f, 1f, 0.2f);
        barBackImage.RaycastTarget = false;
        var fill = Child(barBack, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        m_VideoBar = fill.AddComponent<UIImage>();
        m_VideoBar.Color = new Color(1f, 0.78f, 0.2f);
        m_VideoBar.FillMethod = UIFillMethod.Horizontal;
        m_VideoBar.RaycastTarget = false;

        var corner = new Vector2(1f, 1f);
        var close = Child(m_VideoPanel, "Close", corner, corner, new Vector2(120, 56), new Vector2(-80, -48));
        close.AddComponent<UIImage>().Color = new Color(0.3f, 0.3f, 0.34f, 1f);
        Label(close, "Text", "关闭", 28);
        m_CloseButton = close.AddComponent<Button>();
        m_CloseButton.OnClick.AddListener(CloseVideo);

        m_VideoPanel.SetActive(false);

        // After the video in the hierarchy, so a toast shows over a playing video.
        m_ToastRoot = new SceneObject("Toasts", World);
        m_ToastRoot.Transform.SetParent(Transform, false);
        m_ToastRoot.AddComponent<UIRect>().Stretch();
    }

    private SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var obj = new SceneObject(name, World);
        obj.Transform.SetParent(parent.Transform, false);
        var rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Size = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    private UIText Label(SceneObject parent, string name, string text, int fontSize)
    {
        var obj = Child(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var label = obj.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = TextPivot.Center;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Text does not measure itself; wide (CJK) characters count a full line height, others a little over half.</summary>
    private static Vector2 ToastSize(string text)
    {
        string[] lines = text.Split('\n');
        float widest = 0f;
        foreach (string line in lines)
        {
            float width = 0f;
            foreach (Rune rune in line.EnumerateRunes()) width += rune.Value >= 0x2E80 ? 1f : 0.56f;
            widest = Math.Max(widest, width);
        }
        return new Vector2(Math.Min(widest * ToastFontSize + 48f, 1200f), lines.Length * ToastFontSize * 1.25f + 20f);
    }
}
