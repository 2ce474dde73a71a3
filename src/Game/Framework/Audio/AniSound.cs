using Engine.Animation;
using EngineLog = Engine.Diagnostics.Log;

namespace GameFramwork;

/// <summary>
/// Plays effects at given frames of a character's animation: attached to an animation state, it starts each
/// entry of <see cref="Sounds"/> once the state's position passes <c>Frame / TotalFrame</c>, at most one per
/// update, and (with <see cref="Loop"/>) once more in every further loop of the clip. A wrap of the clip is seen
/// when the fraction of the normalised time goes down from one update to the next.
/// </summary>
public class AniSound : AnimationStateBehaviour
{
    /// <summary>Frames of the clip.</summary>
    public float TotalFrame;

    public List<SoundInfo>? Sounds = new();

    /// <summary>Play the sounds again in every loop of the clip.</summary>
    public bool Loop = true;

    /// <summary>Fraction of the normalised time at the previous update.</summary>
    protected internal float m_LastNormalizedTime;

    public override void OnStateEnter()
    {
        if (Sounds is null || Sounds.Count == 0)
        {
            EngineLog.Error("动画音效anisound信息缺失！");
            return;
        }
        ClearPlayed();
    }

    public override void OnStateUpdate(float normalizedTime)
    {
        if (Sounds is null || Sounds.Count == 0) return;
        float t = normalizedTime % 1f;
        if (Loop && t < m_LastNormalizedTime % 1f) ClearPlayed();
        m_LastNormalizedTime = t;
        foreach (var entry in Sounds)
        {
            if (entry is null || entry.IsPlayed || !(entry.Frame / TotalFrame < t)) continue;
            BGMManager.Instance?.PlaySound(entry.Sound);
            entry.IsPlayed = true;
            return;
        }
    }

    private void ClearPlayed()
    {
        if (Sounds is null) return;
        foreach (var entry in Sounds)
            if (entry is not null) entry.IsPlayed = false;
    }
}
