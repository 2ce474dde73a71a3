using Engine.Core;
using Engine.Diagnostics;

namespace GameFramwork;

/// <summary>
/// Log front for the script layer and tools: a master switch for the plain calls, and four fixed formats that are
/// always written. The colour marks are the engine console's rich-text tags and stay in the text as written.
/// </summary>
public static class VelmarDebug
{
    public static bool EnableLog = true;

    public static void Log(object? message)
    {
        if (EnableLog) Engine.Diagnostics.Log.Info(LogMgr.Text(message));
    }

    public static void Log(object? message, EngineObject? context)
    {
        if (EnableLog) Engine.Diagnostics.Log.Info(LogMgr.Text(message), context);
    }

    public static void LogWarning(object? message)
    {
        if (EnableLog) Engine.Diagnostics.Log.Warning(LogMgr.Text(message));
    }

    public static void LogWarning(object? message, EngineObject? context)
    {
        if (EnableLog) Engine.Diagnostics.Log.Warning(LogMgr.Text(message), context);
    }

    public static void LogError(object? message)
    {
        if (EnableLog) Engine.Diagnostics.Log.Error(LogMgr.Text(message));
    }

    public static void LogError(object? message, EngineObject? context)
    {
        if (EnableLog) Engine.Diagnostics.Log.Error(LogMgr.Text(message), context);
    }

    public static void LogException(Exception? ex)
    {
        if (!EnableLog) return;
        if (ex is null) Engine.Diagnostics.Log.Current.Write(LogSeverity.Exception, LogMgr.Text(null));
        else Engine.Diagnostics.Log.Exception(ex);
    }

    /// <summary><paramref name="str1"/> is a composite format with <paramref name="str2"/> as its only argument.
    /// A format that does not parse is reported with both texts instead of taking the caller down.</summary>
    public static void LogFormat(string? str1, string? str2)
    {
        if (!EnableLog) return;
        string text;
        try
        {
            text = string.Format(str1 ?? "", str2);
        }
        catch (FormatException e)
        {
            Engine.Diagnostics.Log.Error($"LogFormat: \"{str1}\" is not a format for one argument ({e.Message}); argument: {str2}");
            return;
        }
        Engine.Diagnostics.Log.Info(text);
    }

    public static void LogNormal(object? message) => Engine.Diagnostics.Log.Info(string.Format("可以忽略的日志: {0}", LogMgr.Text(message)));

    public static void LogRed(object? message) => Engine.Diagnostics.Log.Info(string.Format("<color=red>客户端: {0}</color>", LogMgr.Text(message)));

    public static void LogGreen(object? message) => Engine.Diagnostics.Log.Info(string.Format("<color=green>配置: {0}</color>", LogMgr.Text(message)));

    // Server messages: the method is called yellow, the mark is blue, as the tools have always shown them.
    public static void LogYellow(object? message) => Engine.Diagnostics.Log.Info(string.Format("<color=blue>服务器: {0}</color>", LogMgr.Text(message)));

    /// <summary>Switch back on; part of <see cref="GameStatics.Reset"/>.</summary>
    internal static void Reset() => EnableLog = true;
}
