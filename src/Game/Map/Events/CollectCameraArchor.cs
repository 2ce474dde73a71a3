using Engine.Core;

namespace GameFramwork;

/// <summary>Where the boy stands for a collecting player event, and the camera's anchors for its stages.</summary>
public class CollectCameraArchor : Component
{
    public Transform[] CamInfos = Array.Empty<Transform>();

    /// <summary>The camera's anchor for stage <paramref name="state"/>, or none.</summary>
    public Transform? GetCollectCamInfo(int state) => state >= 0 && state < CamInfos.Length ? CamInfos[state] : null;
}
