namespace GameFramwork;

/// <summary>
/// The static profile of the party, shared by the whole game and the script layer. The identifiers come from the
/// publisher services at start-up: <see cref="DeviceID"/> from their initialisation result, <see cref="UserID"/>
/// from the login (written on the login's own thread, before the services announce that they are ready).
/// The party's rows, equipment and level are added with the actors; <see cref="Reset"/> clears whatever is here.
/// </summary>
public static partial class Player
{
    /// <summary>The device identifier the publisher services handed back; empty before their start-up.</summary>
    public static string DeviceID = "";

    /// <summary>The logged-in player's open identifier; empty before a successful login.</summary>
    public static string UserID = "";

    /// <summary>Back to the state of a fresh process; part of <see cref="GameStatics.Reset"/>.</summary>
    public static void Reset()
    {
        DeviceID = "";
        UserID = "";
        ResetProfile();
    }

    /// <summary>The party's own values; implemented beside them.</summary>
    static partial void ResetProfile();
}
