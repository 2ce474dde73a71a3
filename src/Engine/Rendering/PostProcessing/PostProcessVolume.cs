using Engine.Core;

namespace Engine.Rendering.PostProcessing;

/// <summary>
/// Puts a post-processing profile over everything its world's cameras draw while it is active and enabled. With
/// several, the one of highest <see cref="Priority"/> counts (ties: the first made). With
/// <see cref="FollowQuality"/> set it switches its components for the quality level when it is enabled and
/// whenever the level changes (<see cref="PostProcessProfile.SwitchForQuality"/>); game code that switches them
/// itself turns it off.
/// </summary>
public sealed class PostProcessVolume : Component
{
    public PostProcessProfile Profile = new();
    public float Priority;
    public bool FollowQuality = true;

    private Action<int>? m_OnLevel;

    protected override void OnEnabled()
    {
        World.Rendering.Register(this);
        var quality = World.Rendering.Quality;
        m_OnLevel ??= level =>
        {
            if (FollowQuality) Profile?.SwitchForQuality(level);
        };
        quality.LevelChanged += m_OnLevel;
        m_OnLevel(quality.Level);
    }

    protected override void OnDisabled()
    {
        World.Rendering.Unregister(this);
        if (m_OnLevel is not null) World.Rendering.Quality.LevelChanged -= m_OnLevel;
    }
}
