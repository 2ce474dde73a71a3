namespace GameFramwork;

/// <summary>Typed forms of <see cref="SampleFactory"/>'s lookups, the row class given as <typeparamref name="T"/>.</summary>
public static class SampleHelper
{
    /// <summary>The stored row (shared: do not change it), or null.</summary>
    public static T? Get<T>(int sid) where T : class => As<T>(SampleFactory.Get(typeof(T), sid));

    /// <summary>A private copy, or null.</summary>
    public static T? GetInstance<T>(int sid) where T : class => As<T>(SampleFactory.GetInstance(typeof(T), sid));

    public static SampleContext? GetSampleContext<T>() => SampleFactory.GetSampleContext(typeof(T));

    private static T? As<T>(IJson? row) where T : class
    {
        if (row is null or T) return (T?)row;
        // A script class that shadows a system row class fills that table with rows of its own class.
        LogMgr.LogError($"SampleHelper: the table {typeof(T).Name} holds {row.GetType().FullName} rows, not {typeof(T).FullName}; " +
                        $"row {SampleContext.SafeSid(row)} is not handed out");
        return null;
    }
}
