using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;
using Engine.Templates;
using Engine.UI;
using EngineLog = Engine.Diagnostics.Log;

namespace GameFramwork;

/// <summary>
/// What the script domain is told while it is prepared (<see cref="HotMgr.Init"/>, in the order redirections,
/// adaptors, callback shapes), and the two hand-over members through which a component being created learns which
/// script class it runs. Main thread only, once per process.
/// </summary>
public static class ILRegister
{
    /// <summary>Name of the script class the next component added by a script is to run; taken and cleared by it.</summary>
    public static string? __ILMonoName__Internal__;

    /// <summary>The component whose script object is being created; taken and cleared by its adaptor.</summary>
    public static Component? __mono_instance_internal__;

    public delegate bool SomeFunction(int a, float b);

    /// <summary>The JSON options scripts use: the system's value types are written in their saved form.</summary>
    public static JsonSerializerOptions JsonOptions { get; private set; } = NewJsonOptions();

    internal static readonly MethodInfo LogMgrLog = typeof(LogMgr).GetMethod(nameof(LogMgr.Log))!;
    internal static readonly MethodInfo LogMgrLogWarning = typeof(LogMgr).GetMethod(nameof(LogMgr.LogWarning))!;
    internal static readonly MethodInfo LogMgrLogError = typeof(LogMgr).GetMethod(nameof(LogMgr.LogError))!;

    internal static readonly MethodInfo EngineLogInfo =
        typeof(EngineLog).GetMethod(nameof(EngineLog.Info), new[] { typeof(string), typeof(object) })!;
    internal static readonly MethodInfo EngineLogWarning =
        typeof(EngineLog).GetMethod(nameof(EngineLog.Warning), new[] { typeof(string), typeof(object) })!;
    internal static readonly MethodInfo EngineLogError =
        typeof(EngineLog).GetMethod(nameof(EngineLog.Error), new[] { typeof(string), typeof(object) })!;

    /// <summary>The scene object's generic add-component operation (the form taking the type as type argument).</summary>
    internal static readonly MethodInfo AddComponentDefinition = typeof(SceneObject).GetMethods()
        .First(static m => m.IsGenericMethodDefinition && m.Name.Contains("AddComponent"));

    // ---- redirections ---------------------------------------------------------------------------------------

    public static void RegistRedirection()
    {
        var domain = HotMgr.appDomain;
        if (domain is null) return;
        var redirections = domain.Redirections;
        redirections.Register(ILBaseBehaviour.PrintMethod, PrintHandler);
        redirections.Register(ILDuiAdapter.PrintMethod, PrintHandler);
        redirections.Register(EngineLogInfo, LogHandler);
        redirections.Register(EngineLogWarning, WarningHandler);
        redirections.Register(EngineLogError, ErrorHandler);
        redirections.Register(LogMgrLog, LogHandler);
        redirections.Register(LogMgrLogWarning, WarningHandler);
        redirections.Register(LogMgrLogError, ErrorHandler);
        redirections.Register(AddComponentDefinition, AddComponentHandler);
    }

    /// <summary>
    /// Runs the redirection of <paramref name="method"/> for a call made by a script (the caller's frame is of a
    /// script type); false when the caller is system code or the method is not redirected, and the method should
    /// then do its own work. <paramref name="callerDepth"/> counts frames from here: 2 is the caller of the method
    /// that asks, which must not be inlined.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool TryRedirectScriptCall(MethodInfo method, object? instance, object?[] arguments, out object? result,
        int callerDepth = 2)
    {
        result = null;
        var domain = HotMgr.appDomain;
        if (domain is null) return false;
        var caller = new System.Diagnostics.StackFrame(callerDepth).GetMethod()?.DeclaringType;
        if (caller is null || !domain.Contains(caller)) return false;
        return domain.Redirections.TryInvoke(domain, method, instance, arguments, out result);
    }

    /// <summary>
    /// The route of <see cref="LogMgr"/>'s fronts: when the first frame above the front belongs to a script, the
    /// front's redirection writes the message; otherwise false and the front does its own work.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static bool RouteLogCall(MethodInfo front, object? message) =>
        RouteFrontCall(typeof(LogMgr), front, new[] { message });

    /// <summary>The same route for the engine log's fronts (<see cref="EngineLog.CallRoute"/>).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static bool RouteEngineLogCall(MethodInfo front, object?[] arguments) =>
        RouteFrontCall(typeof(EngineLog), front, arguments);

    /// <summary>The script bases' <c>print</c>: the same route, for a front declared on <paramref name="frontType"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static bool RoutePrintCall(Type frontType, MethodInfo front, object? message) =>
        RouteFrontCall(frontType, front, new[] { message });

    /// <summary>
    /// When the first frame above the front's own (of <paramref name="frontType"/>) belongs to a script, the front's
    /// redirection runs; false otherwise, and the front does its own work.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool RouteFrontCall(Type frontType, MethodInfo front, object?[] arguments)
    {
        var domain = HotMgr.appDomain;
        if (domain is null || !domain.Redirections.IsRedirected(front)) return false;
        var trace = new System.Diagnostics.StackTrace(2, false);
        for (int i = 0; i < trace.FrameCount; i++)
        {
            var type = trace.GetFrame(i)?.GetMethod()?.DeclaringType;
            if (type is null || type == frontType) continue;
            return domain.Contains(type) && domain.Redirections.TryInvoke(domain, front, null, arguments, out _);
        }
        return false;
    }

    private static object? PrintHandler(RedirectedCall call)
    {
        if (LogMgr.Level >= LogLevel.Normal) EngineLog.Info(WithScriptTrace(call));
        return null;
    }

    private static object? LogHandler(RedirectedCall call)
    {
        if (LogMgr.Level >= LogLevel.Normal) EngineLog.Info(WithScriptTrace(call));
        return null;
    }

    private static object? WarningHandler(RedirectedCall call)
    {
        if (LogMgr.Level >= LogLevel.Warning) EngineLog.Warning(WithScriptTrace(call));
        return null;
    }

    private static object? ErrorHandler(RedirectedCall call)
    {
        if (LogMgr.Level >= LogLevel.Error) EngineLog.Error(WithScriptTrace(call));
        return null;
    }

    private static string WithScriptTrace(RedirectedCall call) =>
        string.Format("{0}\n{1}", LogMgr.Text(call.Arguments.Count > 0 ? call.Arguments[0] : null),
            call.Domain.CaptureStackTrace());

    /// <summary>
    /// A script adding a component of type T: a script class below one of the script-backed component bases is
    /// created with its name handed over (it is its own system component), anything else as asked. Answers what
    /// the script gets back: the script object.
    /// </summary>
    private static object? AddComponentHandler(RedirectedCall call)
    {
        var target = call.Instance as SceneObject ?? call.Argument<SceneObject>(0);
        if (target is null || call.TypeArguments.Count == 0) return null;
        var type = call.TypeArguments[0];
        var adaptor = call.Domain.Adaptors.FindFor(type);
        if (adaptor is not null && call.Domain.Contains(type) && typeof(Component).IsAssignableFrom(adaptor.StandInType))
        {
            __ILMonoName__Internal__ = type.FullName;
            var added = target.AddComponent(type);
            __ILMonoName__Internal__ = null;
            return added switch
            {
                ILBaseBehaviour behaviour => behaviour.ILInstance,
                ILDuiAdapter element => element.ILInstance,
                _ => added,
            };
        }
        return target.AddComponent(type);
    }

    // ---- adaptors ---------------------------------------------------------------------------------------------

    public static void RegistAdaptor(ScriptDomain domain)
    {
        ILRegisterHelper.RegistAdaptor(domain);
        domain.Adaptors.Register(new RoutineAdapter());
        domain.Adaptors.Register(new MonoAdaptor());
        domain.Adaptors.Register(new SceneBehaviourAdaptor());
        domain.Adaptors.Register(new ILBaseViewAdaptor());
        domain.Adaptors.Register(new ILIManagerAdaptor());
        domain.Adaptors.Register(new ILIJsonAdaptor());
        domain.Adaptors.Register(new ILContextAdaptor());
        domain.Adaptors.Register(new PointerClickHandlerAdaptor());
    }

    // ---- callback shapes -------------------------------------------------------------------------------------

    public static void RegistDelegate()
    {
        var domain = HotMgr.appDomain;
        if (domain is null) return;
        ILRegisterHelper.RegistDelegate();
        var d = domain.Delegates;
        var row = typeof(ILIJsonAdaptor.Adaptor);
        d.RegisterConverter<Action<bool>>();
        d.RegisterMethod<int[]>();
        d.RegisterMethod<KwInt>();
        d.RegisterMethod<Returnable>();
        d.RegisterFunction<object, int>();
        d.RegisterMethod<SceneObject>();
        d.RegisterMethod<SceneObject, bool>();
        d.RegisterMethod<int>();
        d.RegisterMethod<bool>();
        d.RegisterFunction<int, float, bool>();
        d.RegisterMethod<int, float>();
        d.RegisterMethod<float>();
        d.RegisterMethod<string>();
        d.RegisterFunction(row, typeof(int));
        d.RegisterConverter<Action<float>>();
        d.RegisterConverter<SomeFunction>();
        d.RegisterFunction(row, row, typeof(int));
        d.RegisterConverter(typeof(Comparison<ILIJsonAdaptor.Adaptor>),
            source => DelegateShapes.Rebind(source, typeof(Comparison<ILIJsonAdaptor.Adaptor>)));
        d.RegisterMethod<int, int, bool>();
        d.RegisterMethod<List<object>>();
        d.RegisterMethod<object>();
        d.RegisterFunction<object>();
        d.RegisterFunction<object, object, int>();
        d.RegisterConverter<Comparison<object>>();
        d.RegisterMethod<ContentHandle<SceneObject>>();
        d.RegisterMethod<ContentHandle<Scene>>();
        d.RegisterMethod(row);
        d.RegisterMethod<Type>();
        d.RegisterMethod<ContentHandle<Material>>();
        d.RegisterMethod<int, int, System.Numerics.Vector3, float>();
        d.RegisterMethod<float, bool>();
        d.RegisterMethod<Button>();
        d.RegisterFunction<object, bool>();
        d.RegisterConverter<Predicate<object>>();

        // The system's own value types in the form saved data has them.
        JsonOptions = NewJsonOptions();

        var entry = FindEntryType(domain);
        if (entry is not null) domain.InvokeStatic(entry.FullName!, "RegistDelegate");
        else LogMgr.LogError("热更代码没有入口类 HotScriptInit");
    }

    /// <summary>The script assembly's entry class, whatever namespace it sits in.</summary>
    internal static Type? FindEntryType(ScriptDomain domain)
    {
        if (domain.TryGetType("HotScriptInit", out var plain)) return plain;
        foreach (var type in domain.Types)
            if (type.Name == "HotScriptInit") return type;
        return null;
    }

    internal static void Reset()
    {
        __ILMonoName__Internal__ = null;
        __mono_instance_internal__ = null;
        JsonOptions = NewJsonOptions();
    }

    /// <summary>Drops what the JSON reader learnt of script types, before a replaced script assembly goes.</summary>
    internal static void ForgetScriptTypes() => JsonOptions = NewJsonOptions();

    private static JsonSerializerOptions NewJsonOptions()
    {
        var options = new JsonSerializerOptions { IncludeFields = true };
        options.Converters.Add(new KwIntJsonConverter());
        return options;
    }
}
