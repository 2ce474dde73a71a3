namespace GameFramwork;

/// <summary>How an orbit target chooses the camera's distance when the camera arrives.</summary>
public enum ViewMode
{
    NONE = 0,
    NEAR_MODE = 1,
    FAR_MODE = 2,
    AUTO_MODE = 3,
    INIT_Mode = 4,
}
