namespace Engine.Content;

/// <summary>Where a content operation stands: still running, or finished one way or the other.</summary>
public enum ContentStatus
{
    /// <summary>Still running (or never started).</summary>
    None,

    Succeeded,

    Failed,
}
