using System.Numerics;
using Engine.Core;

namespace GameFramwork;

/// <summary>
/// What a fighter's life needs of its floating HP bar, the pooled object of the template "HPAdapter": anchoring,
/// the life share (set, or slid from one share to another), the energy fill and whether it shows.
/// </summary>
public interface IHPBar
{
    void SetAnchor(Transform anchor, Vector3 offset);

    void Init(float lifePercent, bool isAttacker);

    void SlideTo(float from, float to);

    void SetEnergy(float fill);

    void SetVisible(bool visible);
}
