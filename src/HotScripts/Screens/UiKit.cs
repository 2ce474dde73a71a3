using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace HotScripts.Screens;

/// <summary>
/// Builds the pieces every screen is made of, in the one style of <see cref="ScreenStyle"/>: a canvas, anchored
/// boxes, framed panels, texts that shrink to stay inside their box, buttons, bars and toggles. Positions are
/// canvas units from the anchor point of the parent's box; the pivot is the point of the box placed there.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>A screen's root: a canvas 720 units high (and at least 1152 wide) over the whole window, drawn in
    /// <paramref name="order"/>.</summary>
    public static SceneObject Canvas(World world, string name, int order)
    {
        var root = new SceneObject(name, world);
        int ui = world.Layers.NameToLayer("UI");
        if (ui >= 0) root.Layer = ui;
        var canvas = root.AddComponent<Engine.UI.Canvas>();
        canvas.ReferenceHeight = ScreenStyle.ReferenceHeight;
        canvas.ReferenceWidth = ScreenStyle.ReferenceWidth;
        canvas.SortingOrder = order;
        return root;
    }

    /// <summary>A box of fixed size: its <paramref name="pivot"/> point <paramref name="position"/> away from the
    /// <paramref name="anchor"/> point of the parent's box.</summary>
    public static UIRect Box(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent.SceneObject.World);
        obj.Layer = parent.SceneObject.Layer;
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.Size = size;
        return rect;
    }

    /// <summary>A box over the whole parent box, <paramref name="inset"/> units in from each side.</summary>
    public static UIRect Fill(Transform parent, string name, float inset = 0f)
    {
        var rect = Box(parent, name, Center, Center, Vector2.Zero, new Vector2(-2 * inset, -2 * inset));
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        return rect;
    }

    /// <summary>A plain image over a box: the rounded shape of <paramref name="sprite"/> (or flat) in <paramref name="colour"/>.</summary>
    public static UIImage Image(UIRect box, Color colour, Sprite? sprite = null, bool catchesPointer = false)
    {
        var image = box.SceneObject.AddComponent<UIImage>();
        image.Color = colour;
        image.RaycastTarget = catchesPointer;
        if (sprite is not null)
        {
            image.Sprite = sprite;
            image.Type = UIImageType.Sliced;
        }
        return image;
    }

    /// <summary>A framed panel: a thin gold frame round a dark body. Children go on the returned body, which the
    /// frame's edge does not cover; the panel takes the pointer so clicks do not fall through to the scene.</summary>
    public static UIRect Panel(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        Color? body = null)
    {
        var style = ScreenStyle.Of(parent.SceneObject.World);
        var frame = Box(parent, name, anchor, pivot, position, size);
        Image(frame, ScreenStyle.PanelEdgeColor, style.Panel, catchesPointer: true);
        var inside = Fill(frame.Transform, "Body", 3f);
        Image(inside, body ?? ScreenStyle.PanelColor, style.Panel);
        return inside;
    }

    /// <summary>
    /// A text in its box: it wraps when asked and otherwise shrinks (down to 55 % of its size) until it fits, so a
    /// longer language keeps inside the box. Over the scene (<paramref name="outlined"/>) it gets a dark outline.
    /// </summary>
    public static UIText Label(UIRect box, int fontSize, Color colour, TextPivot alignment = TextPivot.Center,
        bool wrap = false, bool outlined = false)
    {
        var text = box.SceneObject.AddComponent<UIText>();
        text.FontSize = fontSize;
        text.MinFontSize = Math.Max(10, (int)(fontSize * 0.55f));
        text.BestFit = true;
        text.Wrap = wrap;
        text.Color = colour;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        text.RichText = false;
        if (outlined)
        {
            text.OutlineColor = ScreenStyle.OutlineColor;
            text.OutlineWidth = 2f;
            text.ShadowOffset = new Vector2(2, -2);
        }
        return text;
    }

    /// <summary>A text box showing the localised text of <paramref name="key"/>; the text follows language switches.</summary>
    public static LocalizedText Text(Transform parent, string name, string key, Vector2 anchor, Vector2 pivot, Vector2 position,
        Vector2 size, int fontSize, Color colour, TextPivot alignment = TextPivot.Center, bool wrap = false, bool outlined = false)
    {
        var box = Box(parent, name, anchor, pivot, position, size);
        Label(box, fontSize, colour, alignment, wrap, outlined);
        var localized = box.SceneObject.AddComponent<LocalizedText>();
        localized.Set(key);
        return localized;
    }

    /// <summary>A rounded button with a localised caption that raises <paramref name="onClick"/>.</summary>
    public static Button Button(Transform parent, string name, string key, Vector2 anchor, Vector2 pivot, Vector2 position,
        Vector2 size, Color colour, Action onClick, int fontSize = ScreenStyle.ButtonTextSize)
    {
        var box = Box(parent, name, anchor, pivot, position, size);
        var image = Image(box, colour, ScreenStyle.Of(parent.SceneObject.World).Button, catchesPointer: true);
        var button = box.SceneObject.AddComponent<Engine.UI.Button>();
        button.TargetGraphic = image;
        button.NormalColor = new Color(0.9f, 0.9f, 0.9f);
        button.HighlightedColor = Color.White;
        button.PressedColor = new Color(0.7f, 0.7f, 0.7f);
        button.DisabledColor = new Color(0.55f, 0.55f, 0.55f, 0.8f);
        button.OnClick.AddListener(onClick);
        var caption = Fill(box.Transform, "Caption", 8f);
        Label(caption, fontSize, ScreenStyle.TextColor);
        caption.SceneObject.AddComponent<LocalizedText>().Set(key);
        return button;
    }

    /// <summary>The caption of a button made by <see cref="Button"/>.</summary>
    public static LocalizedText Caption(Engine.UI.Button button) =>
        button.SceneObject.FindChild("Caption")!.GetComponent<LocalizedText>()!;

    /// <summary>
    /// A bar from 0 to 1 in a dark track: a display when not <paramref name="interactive"/> (life, progress), else
    /// a slider the player drags (volumes).
    /// </summary>
    public static Slider Bar(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        Color fill, bool interactive = false)
    {
        var style = ScreenStyle.Of(parent.SceneObject.World);
        var track = Box(parent, name, anchor, pivot, position, size);
        var trackImage = Image(track, ScreenStyle.TrackColor, style.Bar, catchesPointer: interactive);
        var fillBox = Fill(track.Transform, "Fill", 2f);
        Image(fillBox, fill, style.Bar);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.Fill = fillBox;
        slider.Interactable = interactive;
        slider.TargetGraphic = trackImage;
        slider.NormalColor = slider.HighlightedColor = slider.DisabledColor = Color.White;
        slider.PressedColor = new Color(0.9f, 0.9f, 0.9f);
        // The fill's box is laid out from the slider's value: the inset is kept on the other axis and at the start.
        fillBox.AnchorMin = new Vector2(0f, 0f);
        fillBox.AnchorMax = new Vector2(1f, 1f);
        fillBox.Size = new Vector2(-4f, -4f);
        if (interactive)
        {
            // The knob moves along an area inset by its half width, so at either end it stays on the track.
            float knob = size.Y + 8f;
            var area = Fill(track.Transform, "HandleArea");
            area.Size = new Vector2(-knob, 0f);
            var handle = Box(area.Transform, "Handle", Center, Center, Vector2.Zero, new Vector2(knob, size.Y));
            Image(handle, ScreenStyle.TextColor, style.Bar);
            slider.Handle = handle;
        }
        slider.Value = 1f;
        return slider;
    }
}
