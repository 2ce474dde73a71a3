namespace GameFramwork;

/// <summary>Where <see cref="GameComponent"/> stands with the publisher services.</summary>
public enum SDKStateEnum
{
    /// <summary>Created; the services have not been started.</summary>
    Idle,

    /// <summary>Started; waiting for their success callback. Services that never report it leave the game here.</summary>
    Initialising,

    /// <summary>A normal login has been asked for; one of the login callbacks follows.</summary>
    LoggingIn,

    /// <summary>The last login failed; the start-up waits here until a later login succeeds.</summary>
    LoginFailed,

    /// <summary><see cref="FramworkEventManager.OnSDKInitOver"/> has been broadcast.</summary>
    Ready,
}
