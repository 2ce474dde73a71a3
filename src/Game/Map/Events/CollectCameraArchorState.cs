/*
 * Tells CollectCameraArchor.GetCollectCamInfo which camera spot to return, entering or leaving.
 */
namespace GameFramwork;

public enum CollectCameraArchorState
{
    EnterEvent = 0,
    ExitEvent = 1,
}
