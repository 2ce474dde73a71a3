namespace GameFramwork;

/// <summary>How the content update's questions (the download, the application-update notice) are answered.</summary>
public enum UpdateAnswer
{
    /// <summary>The start canvas asks the player.</summary>
    Ask,

    /// <summary>Every question is answered yes without asking: download, or open the application's update address.</summary>
    Accept,

    /// <summary>Every question is answered no without asking: no download, the notice cancelled.</summary>
    Decline,
}
