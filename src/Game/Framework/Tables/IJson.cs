namespace GameFramwork;

/// <summary>
/// A configuration row as the table loader sees it. Rows of the system derive from <see cref="JsonBase"/>; rows
/// defined in the script assembly are seen through an object of this interface.
/// </summary>
public interface IJson
{
    int GetSid();

    /// <summary>First pass after every table is parsed: derive values from the row's own fields.</summary>
    void Init();

    /// <summary>Second pass, after every table's first pass: resolve rows of other tables and set up per-copy
    /// state. Runs again on every private copy.</summary>
    void CloneInit();
}
