namespace GameFramwork;

/// <summary>What the start-up's check of the installed content found, and whether it could mend it.</summary>
public enum ContentHealth
{
    /// <summary>Not checked: the update was skipped (editor or desktop build) or has not got that far.</summary>
    Unchecked,

    /// <summary>Every installed file the local manifest lists is there and looks as built.</summary>
    Intact,

    /// <summary>Damaged files were found and put right from the packaged content.</summary>
    Repaired,

    /// <summary>The installed content is damaged and could not be mended: the game cannot load what it needs.</summary>
    Damaged,
}
