namespace DevServer;

/// <summary>What a rule of the configuration tells a client.</summary>
internal enum AnswerKind
{
    /// <summary>Keep the installed content and application.</summary>
    None,

    /// <summary>Update the content from the patch directory of a content version.</summary>
    Content,

    /// <summary>Show the application-update notice with the page where the new application is.</summary>
    App,
}
