namespace HotScripts.Save;

/// <summary>The player's settings as they are saved; the settings panel reads and writes them.</summary>
public sealed class SaveSettings
{
    public bool MusicOn { get; set; } = true;

    public bool SoundOn { get; set; } = true;

    /// <summary>0 to 1.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>0 to 1.</summary>
    public float SoundVolume { get; set; } = 1f;

    /// <summary>"CN", "EN" or "VN".</summary>
    public string Language { get; set; } = "CN";

    /// <summary>"Low", "Middle" or "High".</summary>
    public string Quality { get; set; } = "Middle";
}
