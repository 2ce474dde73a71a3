namespace GameFramwork;

/// <summary>Typed access to <see cref="GeneralManager"/>.</summary>
public static class ManagerHelper
{
    /// <summary>
    /// The manager registered under the simple name of <typeparamref name="T"/>, or null when nothing is. An object
    /// of another class registered under that name (two classes sharing a simple name, or a script manager that
    /// took the name) is reported as an error and answered with null.
    /// </summary>
    public static T? GetManager<T>() where T : class
    {
        var manager = GeneralManager.GetManager(typeof(T));
        if (manager is null) return null;
        if (manager is T typed) return typed;
        LogMgr.LogError($"ManagerHelper.GetManager: the manager registered as {typeof(T).Name} is a " +
                        $"{manager.GetType().FullName}, not a {typeof(T).FullName}");
        return null;
    }
}
