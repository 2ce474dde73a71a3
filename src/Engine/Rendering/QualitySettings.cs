using Engine.Diagnostics;

namespace Engine.Rendering;

/// <summary>
/// The world's quality level: 0 low, 1 medium, 2 high. Components that depend on it (culling distances, scenery)
/// listen to <see cref="LevelChanged"/>. What each level costs the window backend (resolution, shadows) is in
/// <see cref="Levels"/>; which post-processing components a level keeps is the volume's rule
/// (<see cref="PostProcessing.PostProcessProfile.SwitchForQuality"/>). Low is made to be fast: a smaller picture
/// scaled up, blob shadows, no bloom.
/// </summary>
public sealed class QualitySettings
{
    public const int LevelCount = 3;
    private static readonly string[] s_Names = ["Low", "Medium", "High"];
    private readonly EngineLog m_Log;
    private int m_Level = 2;
    private bool m_Pinned;

    internal QualitySettings(EngineLog log)
    {
        m_Log = log;
    }

    public static IReadOnlyList<string> Names => s_Names;

    /// <summary>Per level, low first; change the entries to tune a level.</summary>
    public QualityLevelSettings[] Levels { get; } =
    [
        new() { RenderScale = 0.6f, Shadows = ShadowMode.Blob, ShadowMapSize = 0, ShadowDistance = 0f, LowDetailDistance = 0f },
        new() { RenderScale = 0.7f, Shadows = ShadowMode.Map, ShadowMapSize = 1024, ShadowDistance = 40f, LowDetailDistance = 14f },
        new() { RenderScale = 1f, Shadows = ShadowMode.Map, ShadowMapSize = 1536, ShadowDistance = 55f, SoftShadows = true, LowDetailDistance = 25f },
    ];

    /// <summary>The settings of the current level.</summary>
    public QualityLevelSettings LevelSettings => Levels[m_Level];

    /// <summary>The settings of the world that runs on the calling thread, or null when none does.</summary>
    public static QualitySettings? Current => Core.World.Current?.Rendering.Quality;

    /// <summary>Raised with the new level after it changed.</summary>
    public event Action<int>? LevelChanged;

    /// <summary>The current level; a value outside 0..2 is refused with a logged error.</summary>
    public int Level
    {
        get => m_Level;
        set
        {
            if (value is < 0 or >= LevelCount)
            {
                m_Log.Error($"Quality level {value} is outside 0..{LevelCount - 1}");
                return;
            }
            if (value == m_Level) return;
            if (m_Pinned)
            {
                m_Log.Info($"Quality level stays {m_Level} ({LevelName}), fixed for this run; {value} was asked for");
                return;
            }
            m_Level = value;
            try
            {
                LevelChanged?.Invoke(value);
            }
            catch (Exception e)
            {
                m_Log.Exception(e);
            }
        }
    }

    public string LevelName => s_Names[m_Level];

    /// <summary>
    /// Sets the level and keeps it for the rest of the run: later changes are logged and ignored. For a run whose
    /// level is chosen from outside (the launcher's command line, a measurement), so the game's own choice does not
    /// undo it.
    /// </summary>
    public void Pin(int level)
    {
        m_Pinned = false;
        Level = level;
        m_Pinned = m_Level == level;
    }

    public bool IsPinned => m_Pinned;

    /// <summary>Sets the level by name (case-insensitive); false, with a logged error, when no level has it.</summary>
    public bool SetLevel(string name)
    {
        for (int i = 0; i < s_Names.Length; i++)
        {
            if (!string.Equals(s_Names[i], name, StringComparison.OrdinalIgnoreCase)) continue;
            Level = i;
            return true;
        }
        m_Log.Error($"No quality level is named \"{name}\"");
        return false;
    }
}
