using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace HotScripts.Screens;

/// <summary>
/// A screen on a canvas of its own: built once in code when it is made, then shown and hidden. Hidden screens keep
/// their texts in step with the language, so showing one never shows an old language.
/// </summary>
public abstract class ScreenView : Component
{
    /// <summary>Makes a screen of type <typeparamref name="T"/> on a new canvas drawn in <paramref name="order"/>, hidden
    /// unless <paramref name="shown"/>.</summary>
    public static T Create<T>(World world, int order, bool shown = false) where T : ScreenView, new()
    {
        var root = UiKit.Canvas(world, typeof(T).Name, order);
        var view = root.AddComponent<T>();
        view.Build();
        root.SetActive(shown);
        return view;
    }

    public bool IsShown => !IsDestroyed && SceneObject.ActiveSelf;

    /// <summary>The body of the modal panel, once made.</summary>
    public UIRect? Panel { get; private set; }

    /// <summary>Lays the screen's pieces out under its canvas.</summary>
    protected abstract void Build();

    /// <summary>The button Return presses while this screen is the front one; null for none.</summary>
    protected Button? DefaultButton { get; set; }

    protected override void OnFrame()
    {
        // The press that opened this screen is not one for it too.
        if (World.Clock.FrameCount == m_ShownFrame) return;
        if (DefaultButton is not { IsInteractable: true } button || !World.Input.KeyDown(Key.Enter) || !IsFrontmost()) return;
        button.Press();
    }

    /// <summary>No other screen drawn over this one is shown.</summary>
    private bool IsFrontmost()
    {
        int order = GetComponent<Canvas>()?.SortingOrder ?? 0;
        foreach (var other in World.FindAll<ScreenView>(includeInactive: true))
            if (other != this && other.IsShownOrJustHidden && (other.GetComponent<Canvas>()?.SortingOrder ?? 0) > order) return false;
        return true;
    }

    private int m_ShownFrame = -1;

    public virtual void Show()
    {
        m_ShownFrame = World.Clock.FrameCount;
        SceneObject.SetActive(true);
    }

    /// <summary>The frame the screen was last hidden in (-1 before): a key that closed it is no key for the screen below.</summary>
    public int HiddenFrame { get; private set; } = -1;

    public virtual void Hide()
    {
        HiddenFrame = World.Clock.FrameCount;
        SceneObject.SetActive(false);
    }

    /// <summary>Shown now, or hidden in this very frame.</summary>
    public bool IsShownOrJustHidden => IsShown || HiddenFrame == World.Clock.FrameCount;

    /// <summary>A dark veil over the whole window that takes the pointer, under a modal panel.</summary>
    protected UIRect Shade()
    {
        var shade = UiKit.Fill(Transform, "Shade");
        UiKit.Image(shade, ScreenStyle.ShadeColor, catchesPointer: true);
        return shade;
    }

    /// <summary>The centred framed panel of a modal screen with its heading; returns the panel's body.</summary>
    protected UIRect ModalPanel(Vector2 size, string headingKey)
    {
        var body = UiKit.Panel(Transform, "Panel", UiKit.Center, UiKit.Center, Vector2.Zero, size);
        Panel = body;
        UiKit.Text(body.Transform, "Heading", headingKey, UiKit.Top, UiKit.Top, new Vector2(0, -18), new Vector2(size.X - 60, 52),
            ScreenStyle.HeadingSize, ScreenStyle.GoldColor);
        return body;
    }
}
