using Engine.Audio;
using Engine.Core;
using Engine.UI;
using GameFramwork;
using HotScripts.Save;

namespace HotScripts.Screens;

/// <summary>
/// Puts the player's settings into effect: music and sound switches and volumes, the language of every text, and
/// the quality level; and keeps them in the save. The settings panel calls it on every change, the game once at
/// its start with the saved settings.
/// </summary>
public static class SettingsApplier
{
    public static readonly string[] Languages = ["CN", "EN", "VN"];

    public static readonly string[] Qualities = [nameof(QualityEnum.Low), nameof(QualityEnum.Middle), nameof(QualityEnum.High)];

    /// <summary>The settings in hand: the save's when the game is saved, else a set of their own.</summary>
    public static SaveSettings Current => SaveManager.Current?.Record.Settings ?? s_Unsaved;

    private static SaveSettings s_Unsaved = new();

    /// <summary>Back to a fresh process's settings (tests, a new game host).</summary>
    public static void Reset() => s_Unsaved = new SaveSettings();

    /// <summary>Applies every setting of <paramref name="settings"/>; a language or quality not known is logged and left as it was.</summary>
    public static void Apply(World world, SaveSettings settings)
    {
        ApplyAudio(world, settings);
        ApplyLanguage(world, settings.Language);
        ApplyQuality(world, settings.Quality);
    }

    /// <summary>Applies the change and saves it.</summary>
    public static void Change(World world, Action<SaveSettings> change)
    {
        var settings = Current;
        // What is in effect now is what the player has (the device's own choice of quality, say), so applying the
        // whole set again for one change leaves the rest as it is.
        settings.Language = LocalizationTable.Of(world).Language;
        settings.Quality = Setting.Quality.ToString();
        change(settings);
        Apply(world, settings);
        SaveManager.Current?.OnSettingsChanged(settings);
    }

    public static void ApplyAudio(World world, SaveSettings settings)
    {
        bool musicWasOn = GameSetting.IsBGSoundOpen;
        GameSetting.IsBGSoundOpen = settings.MusicOn;
        GameSetting.IsFXSoundOpen = settings.SoundOn;
        float music = Math.Clamp(float.IsFinite(settings.MusicVolume) ? settings.MusicVolume : 1f, 0f, 1f);
        float sound = Math.Clamp(float.IsFinite(settings.SoundVolume) ? settings.SoundVolume : 1f, 0f, 1f);
        // The world's volumes scale every sound of their kind, those playing and those made later.
        world.Audio.SetVolume(SoundKind.Music, music);
        world.Audio.SetVolume(SoundKind.Effect, sound);
        // Never made here: a world without music has nothing to switch.
        var bgm = world.FindFirst<BGMManager>();
        if (bgm is null || musicWasOn == settings.MusicOn) return;
        if (settings.MusicOn) bgm.UnMuteBGM();
        else bgm.MuteBGM();
    }

    public static void ApplyLanguage(World world, string code)
    {
        if (Array.IndexOf(Languages, code) < 0)
        {
            LogMgr.LogWarning($"Settings: the language \"{code}\" is not one of the game's; the language stays");
            return;
        }
        var table = LocalizationTable.Of(world);
        if (table.Language != code) table.Language = code;
        world.App?.Preferences.SetString(LanguageUtil.KeyOfLanguage, code);
    }

    /// <summary>The game's quality setting and the engine's level with it (resolution, shadows, post-processing);
    /// a level pinned for the run (the command line's) stays, logged.</summary>
    public static void ApplyQuality(World world, string quality)
    {
        if (!Enum.TryParse<QualityEnum>(quality, out var level) || Array.IndexOf(Qualities, quality) < 0)
        {
            LogMgr.LogWarning($"Settings: the quality \"{quality}\" is not Low, Middle or High; the quality stays");
            return;
        }
        Setting.SetQuality(level);
        world.Rendering.Quality.Level = (int)level;
    }
}
