using Engine.Core;

namespace GameFramwork;

/// <summary>
/// The minerals of a mining player event and the spots the party walks to. Showing, exploding and hiding the
/// minerals come with the player events; until then the commands only remember what they were asked.
/// </summary>
public class PlayerMineGroup : Component
{
    public Transform? MinTBOrbitAdapter;
    public Transform? BoyTarget;
    public Transform? GirlTarget;
    public Transform? PetTarget;

    /// <summary>The mineral shown; -1 before the first is chosen.</summary>
    public int Sid = -1;

    public bool m_Exploded;
    public bool m_Hidden;
    public int m_HitParticles;

    public void SetExplore() => m_Exploded = true;

    public void HideMineral() => m_Hidden = true;

    public void HitParticle() => m_HitParticles++;
}
