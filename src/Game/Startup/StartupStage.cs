namespace GameFramwork;

/// <summary>Where the game's start-up stands; read through <see cref="StartupProgress.Stage"/>.</summary>
public enum StartupStage
{
    /// <summary>The first scene has not shown its start canvas yet.</summary>
    NotStarted,

    /// <summary>The start canvas is up and its updater brings the content up to date.</summary>
    Updating,

    /// <summary>The update asks the player something (the download question, the application-update notice).</summary>
    WaitingForPlayer,

    /// <summary>The localisation text, then the script assembly and its entry.</summary>
    LoadingScripts,

    /// <summary>The main scene loads.</summary>
    OpeningScene,

    /// <summary>The publisher services start and log the player in; a failed login leaves the start-up here.</summary>
    LoggingIn,

    /// <summary>The configuration tables load and the managers are created.</summary>
    LoadingTables,

    /// <summary>The object pools are filled.</summary>
    FillingPools,

    /// <summary>The game's start has been announced; the script assembly drives the game.</summary>
    Started,

    /// <summary>Something the game needs could not be had; <see cref="StartupProgress.FailureReason"/> says what.</summary>
    Failed,
}
