namespace GameFramwork;

/// <summary>Which global switch gates a sound: <see cref="GameSetting.IsFXSoundOpen"/> or <see cref="GameSetting.IsBGSoundOpen"/>.</summary>
public enum SoundType
{
    FXSound = 1,
    BGSound = 2,
}
