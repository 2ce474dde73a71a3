using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace HotScripts.Screens;

/// <summary>
/// The settings: music and sound on or off with their volumes, the language (Chinese, English, Vietnamese; the
/// texts switch at once) and the quality level. Every change takes effect and is saved at once; the panel opens
/// over whatever screen asked for it and gives the pointer back when closed.
/// </summary>
public sealed class SettingsPanel : ScreenView
{
    public const int Order = 70;

    private static readonly Vector2 s_Size = new(700, 540);

    private Button? m_Music;
    private Button? m_Sound;
    private Slider? m_MusicVolume;
    private Slider? m_SoundVolume;
    private readonly Dictionary<string, Button> m_LanguageButtons = new();
    private readonly Dictionary<string, Button> m_QualityButtons = new();
    private Action? m_Closed;

    protected override void Build()
    {
        Shade();
        var body = ModalPanel(s_Size, "Settings_Title");
        float y = -122;
        (m_Music, m_MusicVolume) = AudioRow(body, "Music", "Settings_Music", y,
            () => SettingsApplier.Change(World, s => s.MusicOn = !s.MusicOn),
            v => SettingsApplier.Change(World, s => s.MusicVolume = v));
        y -= 84;
        (m_Sound, m_SoundVolume) = AudioRow(body, "Sound", "Settings_Sound", y,
            () => SettingsApplier.Change(World, s => s.SoundOn = !s.SoundOn),
            v => SettingsApplier.Change(World, s => s.SoundVolume = v));
        y -= 84;
        ChoiceRow(body, "Language", "Settings_Language", y, SettingsApplier.Languages, "Lang_", m_LanguageButtons,
            code => SettingsApplier.Change(World, s => s.Language = code));
        y -= 84;
        ChoiceRow(body, "Quality", "Settings_Quality", y, SettingsApplier.Qualities, "Quality_", m_QualityButtons,
            quality => SettingsApplier.Change(World, s => s.Quality = quality));
        DefaultButton = UiKit.Button(body.Transform, "Close", "Common_Close", UiKit.Bottom, UiKit.Bottom, new Vector2(0, 26), new Vector2(240, 62),
            ScreenStyle.PrimaryButtonColor, Close);
        Refresh();
    }

    private (Button Switch, Slider Volume) AudioRow(UIRect body, string name, string key, float y, Action flip, Action<float> volume)
    {
        UiKit.Text(body.Transform, name + "Label", key, UiKit.TopLeft, UiKit.Left, new Vector2(40, y), new Vector2(170, 56),
            ScreenStyle.BodySize, ScreenStyle.TextColor, TextPivot.Left);
        var toggle = UiKit.Button(body.Transform, name + "Switch", "Settings_On", UiKit.TopLeft, UiKit.Left, new Vector2(220, y),
            new Vector2(130, 54), ScreenStyle.PrimaryButtonColor, () => { flip(); Refresh(); }, ScreenStyle.BodySize);
        var slider = UiKit.Bar(body.Transform, name + "Volume", UiKit.TopLeft, UiKit.Left, new Vector2(380, y),
            new Vector2(s_Size.X - 6 - 380 - 40, 26), ScreenStyle.GoldColor, interactive: true);
        slider.OnValueChanged.AddListener(v => { volume(v); Refresh(); });
        return (toggle, slider);
    }

    private void ChoiceRow(UIRect body, string name, string key, float y, string[] choices, string prefix,
        Dictionary<string, Button> buttons, Action<string> choose)
    {
        UiKit.Text(body.Transform, name + "Label", key, UiKit.TopLeft, UiKit.Left, new Vector2(40, y), new Vector2(170, 56),
            ScreenStyle.BodySize, ScreenStyle.TextColor, TextPivot.Left);
        float x = 220;
        const float width = 136, gap = 12;
        foreach (var choice in choices)
        {
            string chosen = choice;
            buttons[choice] = UiKit.Button(body.Transform, name + "_" + choice, prefix + choice, UiKit.TopLeft, UiKit.Left,
                new Vector2(x, y), new Vector2(width, 54), ScreenStyle.SecondaryButtonColor, () => { choose(chosen); Refresh(); },
                ScreenStyle.BodySize);
            x += width + gap;
        }
    }

    /// <summary>Opens the panel on the current settings; <paramref name="closed"/> hears it close.</summary>
    public void Open(Action? closed = null)
    {
        m_Closed = closed;
        Refresh();
        Show();
    }

    public void Close()
    {
        Hide();
        var closed = m_Closed;
        m_Closed = null;
        closed?.Invoke();
    }

    /// <summary>Shows the settings as they stand.</summary>
    public void Refresh()
    {
        var settings = SettingsApplier.Current;
        ShowSwitch(m_Music, settings.MusicOn);
        ShowSwitch(m_Sound, settings.SoundOn);
        if (m_MusicVolume is not null) m_MusicVolume.Value = settings.MusicVolume;
        if (m_SoundVolume is not null) m_SoundVolume.Value = settings.SoundVolume;
        // The language and the quality as they are in effect (another part of the game may have set them); shown
        // only: the panel is built before the saved settings are applied, which must not be overwritten here.
        ShowChoice(m_LanguageButtons, LocalizationTable.Of(World).Language);
        ShowChoice(m_QualityButtons, GameFramwork.Setting.Quality.ToString());
    }

    private static void ShowSwitch(Button? button, bool on)
    {
        if (button is null) return;
        UiKit.Caption(button).Set(on ? "Settings_On" : "Settings_Off");
        if (button.TargetGraphic is { } image) image.Color = on ? ScreenStyle.PrimaryButtonColor : ScreenStyle.DangerButtonColor;
    }

    private static void ShowChoice(Dictionary<string, Button> buttons, string chosen)
    {
        foreach (var (choice, button) in buttons)
            if (button.TargetGraphic is { } image)
                image.Color = choice == chosen ? ScreenStyle.ChosenButtonColor : ScreenStyle.SecondaryButtonColor;
    }
}
