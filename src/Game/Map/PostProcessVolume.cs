using Engine.Core;

namespace GameFramwork;

/// <summary>
/// The post-processing effects of a lighting set, by name ("Bloom", "ColorAdjustments", "LiftGammaGain", ...),
/// each on or off; the renderer reads which are active. Stands in for a volume profile until the renderer has one.
/// </summary>
public class PostProcessVolume : Component
{
    public string[] Effects = { "Bloom", "ColorAdjustments", "LiftGammaGain", "Tonemapping", "Vignette" };

    public bool[] Active = Array.Empty<bool>();

    public bool IsActive(string effect)
    {
        int i = Array.IndexOf(Effects, effect);
        return i >= 0 && i < Active.Length && Active[i];
    }

    public void SetActive(Func<string, bool> rule)
    {
        if (Active.Length != Effects.Length) Active = new bool[Effects.Length];
        for (int i = 0; i < Effects.Length; i++) Active[i] = rule(Effects[i]);
    }
}
