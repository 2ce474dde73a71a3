using Engine.Core;

namespace GameFramwork;

/// <summary>
/// The places of a felling player event on its tile: where the boy fells and the girl stands, the camera's anchors,
/// the trees and their halo. The felling itself (shaking, falling trees, the halo's states) comes with the player
/// events; until then the commands only remember what they were asked.
/// </summary>
public class FellingTreeController : Component
{
    public Transform? GirlPosition;
    public Transform[] CameraPosition = Array.Empty<Transform>();
    public Transform[] TreeTrunks = Array.Empty<Transform>();
    public Transform? TreesTransform;
    public Transform? FellingPosition;
    public Transform? Halo;

    public float m_ShakeTime;
    public float m_ShakeDertaTime;
    public int m_TreeAnimationIndex = -1;
    public int m_HaloState = -1;

    public void TreeShake(float shakeTime, float shakeDertaTime)
    {
        m_ShakeTime = shakeTime;
        m_ShakeDertaTime = shakeDertaTime;
    }

    public void PlayTreeAnimationFunc(int index) => m_TreeAnimationIndex = index;

    public void SetHaloState(int index) => m_HaloState = index;
}
