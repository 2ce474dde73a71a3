using System.Diagnostics;
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Runtime.Loader;
using System.Text;
using Engine.Diagnostics;

namespace Engine.Scripting;

/// <summary>
/// A script domain: script assemblies loaded from bytes (with their symbols when given) into a load context of
/// their own that shares the system's assemblies, the table of their types, creation and static calls by name,
/// the registrations the script bridge consults, and the debugging service.
///
/// <para>Script types are ordinary .NET types: a script class that derives from a system class is one object with
/// it, and the system's code sees it as that class. What is "script" about them is only where they were loaded
/// from, which <see cref="IsScriptType"/> answers.</para>
///
/// <para>Loading and the lookups run on the main thread; the debugging service accepts clients on a thread of its
/// own. A domain that is not collectible lives until the process ends; disposing a collectible one unloads its
/// assemblies once nothing refers to them any more.</para>
/// </summary>
public sealed class ScriptDomain : IDisposable
{
    private readonly ScriptLoadContext m_Context;
    private readonly EngineLog? m_Log;
    private readonly List<Assembly> m_Assemblies = new();
    private readonly List<Type> m_Types = new();
    private readonly Dictionary<string, Type> m_TypesByName = new(StringComparer.Ordinal);
    private ScriptDebugService? m_DebugService;
    private bool m_Disposed;

    /// <param name="name">Shown in the load context's name and the debugger greeting.</param>
    /// <param name="collectible">Whether disposing the domain may unload its assemblies.</param>
    /// <param name="log">Where the domain's errors go; by default the log of the host running on the calling
    /// thread at the time of the message.</param>
    public ScriptDomain(string name = "Scripts", bool collectible = false, EngineLog? log = null)
    {
        Name = name;
        m_Log = log;
        m_Context = new ScriptLoadContext(name, collectible) { Domain = this };
    }

    public string Name { get; }

    public bool IsCollectible => m_Context.IsCollectible;

    /// <summary>The script assemblies, in the order they were loaded.</summary>
    public IReadOnlyList<Assembly> Assemblies => m_Assemblies;

    /// <summary>Every loaded script type: assemblies in load order, each assembly's types in declaration order.</summary>
    public IReadOnlyList<Type> Types => m_Types;

    /// <summary>The loaded script types by full name ("Namespace.Outer+Inner").</summary>
    public IReadOnlyDictionary<string, Type> TypesByName => m_TypesByName;

    /// <summary>Method redirections, keyed by the system method they replace for scripts.</summary>
    public MethodRedirections Redirections { get; } = new();

    /// <summary>Cross-binding adaptors, keyed by the system base type script classes may derive from.</summary>
    public ScriptBaseAdaptors Adaptors { get; } = new();

    /// <summary>Callback shapes scripts may hand to system code, and converters to named callback types.</summary>
    public DelegateShapes Delegates { get; } = new();

    /// <summary>The debugging service, once <see cref="StartDebugService"/> has started it.</summary>
    public ScriptDebugService? DebugService => m_DebugService;

    /// <summary>Whether a debugger has connected to the debugging service.</summary>
    public bool IsDebuggerAttached => m_DebugService?.IsDebuggerAttached ?? false;

    private EngineLog CurrentLog => m_Log ?? Log.Current;

    // ---- loading ----------------------------------------------------------------------------------------

    /// <summary>
    /// Loads a script assembly from its bytes; with <paramref name="symbols"/> (portable symbols) its stack traces
    /// carry files and lines. The bytes are copied by the runtime, so the caller may reuse them. Adds its types to
    /// the table (a full name already taken by an earlier script keeps the earlier type). A damaged image is
    /// logged and answered with null; nothing of it is added.
    /// </summary>
    public Assembly? LoadAssembly(byte[] assembly, byte[]? symbols = null)
    {
        if (m_Disposed)
        {
            CurrentLog.Error($"Script domain \"{Name}\" is disposed; no assembly can be loaded into it");
            return null;
        }
        if (assembly is null || assembly.Length == 0)
        {
            CurrentLog.Error("Script assembly is empty");
            return null;
        }
        string name;
        try
        {
            name = ScriptImage.NameOf(assembly);
        }
        catch (BadImageFormatException e)
        {
            CurrentLog.Error($"Script assembly ({assembly.Length} bytes) could not be loaded: {e.Message}");
            return null;
        }
        if (m_Assemblies.Any(a => a.GetName().Name == name))
        {
            // A second copy under the same name would put two types behind every full name of the first.
            CurrentLog.Error($"Script assembly {name} is already loaded in domain \"{Name}\"");
            return null;
        }
        Assembly? loaded = null;
        if (symbols is { Length: > 0 } && ScriptImage.SymbolsProblem(assembly, symbols) is { } problem)
        {
            CurrentLog.Warning($"Script symbols ({symbols.Length} bytes) are not used: {problem}");
            symbols = null;
        }
        if (symbols is { Length: > 0 })
        {
            try
            {
                loaded = m_Context.LoadScript(assembly, symbols);
            }
            catch (Exception e) when (e is BadImageFormatException or FileLoadException or ArgumentException)
            {
                // Symbols only add files and lines to stack traces: a damaged set is no reason to go without scripts.
                CurrentLog.Warning($"Script symbols ({symbols.Length} bytes) are unusable, loading without them: {e.Message}");
            }
        }
        try
        {
            loaded ??= m_Context.LoadScript(assembly, null);
        }
        catch (Exception e) when (e is BadImageFormatException or FileLoadException or ArgumentException)
        {
            CurrentLog.Error($"Script assembly ({assembly.Length} bytes) could not be loaded: {e.Message}");
            return null;
        }
        m_Assemblies.Add(loaded);
        foreach (var type in TypesOf(loaded))
        {
            if (type.FullName is null) continue;
            if (m_TypesByName.TryAdd(type.FullName, type)) m_Types.Add(type);
            else CurrentLog.Warning($"Script type {type.FullName} of {loaded.GetName().Name} is already loaded " +
                                    $"from {m_TypesByName[type.FullName].Assembly.GetName().Name}; the first one is kept");
        }
        return loaded;
    }

    private IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // A script that refers to something the system does not have: its other types still work.
            foreach (var failure in e.LoaderExceptions)
                if (failure is not null) CurrentLog.Error($"Script type could not be loaded: {failure.Message}");
            return e.Types.Where(t => t is not null)!;
        }
    }

    // ---- types ------------------------------------------------------------------------------------------

    public bool TryGetType(string fullName, out Type type)
    {
        if (fullName is not null && m_TypesByName.TryGetValue(fullName, out var found))
        {
            type = found;
            return true;
        }
        type = null!;
        return false;
    }

    /// <summary>The script type of that full name, or null (nothing is logged; see <see cref="CreateInstance(string, object?[])"/>).</summary>
    public Type? FindType(string fullName) => TryGetType(fullName, out var type) ? type : null;

    /// <summary>Whether <paramref name="type"/> was loaded by this domain.</summary>
    public bool Contains(Type type) => AssemblyLoadContext.GetLoadContext(type.Assembly) == m_Context;

    /// <summary>Whether <paramref name="type"/> was loaded by any script domain.</summary>
    public static bool IsScriptType(Type type) => AssemblyLoadContext.GetLoadContext(type.Assembly) is ScriptLoadContext;

    /// <summary>The domain that loaded <paramref name="type"/>, or null for a system type.</summary>
    public static ScriptDomain? Of(Type type) =>
        (AssemblyLoadContext.GetLoadContext(type.Assembly) as ScriptLoadContext)?.Domain;

    // ---- creating and calling ---------------------------------------------------------------------------

    /// <summary>
    /// Creates the script type <paramref name="typeName"/> (a full name) through the constructor that takes
    /// <paramref name="args"/>. A missing type or a constructor that does not fit is logged and answered with
    /// null; an exception thrown by the constructor itself reaches the caller unchanged.
    /// </summary>
    public object? CreateInstance(string typeName, params object?[]? args)
    {
        if (!TryGetType(typeName, out var type))
        {
            CurrentLog.Error($"Script type {typeName} is not loaded in domain \"{Name}\"");
            return null;
        }
        return CreateInstance(type, args);
    }

    /// <summary>As <see cref="CreateInstance(string, object?[])"/>, for a type already at hand.</summary>
    public object? CreateInstance(Type type, params object?[]? args)
    {
        args ??= Array.Empty<object?>();
        try
        {
            return Activator.CreateInstance(type,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.CreateInstance,
                binder: null, args, culture: null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or ArgumentException
                                      or NotSupportedException or TypeLoadException)
        {
            CurrentLog.Error($"Cannot create {type.FullName}({DescribeArguments(args)}): {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Calls the static method <paramref name="methodName"/> of the script type <paramref name="typeName"/> whose
    /// parameters take <paramref name="args"/>, and returns its result (null for a method returning nothing).
    /// A missing type or method is logged and answered with null; an exception thrown by the method reaches the
    /// caller unchanged.
    /// </summary>
    public object? InvokeStatic(string typeName, string methodName, params object?[]? args)
    {
        args ??= Array.Empty<object?>();
        if (!TryGetType(typeName, out var type))
        {
            CurrentLog.Error($"Script type {typeName} is not loaded in domain \"{Name}\"; cannot call {methodName}");
            return null;
        }
        var method = FindStaticMethod(type, methodName, args);
        if (method is null)
        {
            CurrentLog.Error($"Script type {typeName} has no static method {methodName}({DescribeArguments(args)})");
            return null;
        }
        return method.Invoke(null, BindingFlags.DoNotWrapExceptions, binder: null, args, culture: null);
    }

    private static MethodInfo? FindStaticMethod(Type type, string name, object?[] args)
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic |
                                   BindingFlags.FlattenHierarchy;
        foreach (var method in type.GetMethods(flags))
        {
            if (method.Name != name || method.ContainsGenericParameters) continue;
            var parameters = method.GetParameters();
            if (parameters.Length != args.Length) continue;
            bool fits = true;
            for (int i = 0; i < args.Length && fits; i++) fits = Accepts(parameters[i].ParameterType, args[i]);
            if (fits) return method;
        }
        return null;
    }

    internal static bool Accepts(Type parameter, object? argument) =>
        argument is null
            ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null
            : parameter.IsInstanceOfType(argument);

    private static string DescribeArguments(object?[] args) =>
        string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"));

    // ---- diagnostics ------------------------------------------------------------------------------------

    /// <summary>
    /// The script part of the calling thread's stack, innermost first, one "   at ..." line per frame of a type of
    /// this domain (with file and line when the assembly was loaded with symbols). System frames are left out.
    /// </summary>
    public string CaptureStackTrace(int skipFrames = 0)
    {
        var trace = new StackTrace(skipFrames + 1, fNeedFileInfo: true);
        var text = new StringBuilder();
        foreach (var frame in trace.GetFrames())
        {
            var type = frame.GetMethod()?.DeclaringType;
            if (type is null || !Contains(type)) continue;
            if (text.Length > 0) text.Append('\n');
            text.Append(new StackTrace(frame).ToString().TrimEnd('\r', '\n'));
        }
        return text.ToString();
    }

    /// <summary>
    /// Starts the debugging service on 127.0.0.1 (0 picks a free port; <see cref="ScriptDebugService.Port"/> tells
    /// which). A second call while it runs does nothing. Returns false, logged, when the port cannot be had.
    /// </summary>
    public bool StartDebugService(int port = ScriptDebugService.DefaultPort)
    {
        if (m_DebugService is { IsRunning: true }) return true;
        m_DebugService?.Dispose();
        m_DebugService = new ScriptDebugService(Name, m_Log);
        return m_DebugService.Start(port);
    }

    /// <summary>Whether <paramref name="type"/> is a class of this domain's scripts or built over one (a list of
    /// them, an array); for caches that must let go of them before the domain unloads.</summary>
    public bool Involves(Type type)
    {
        foreach (var assembly in m_Assemblies)
            if (ScriptTypeCaches.Involves(type, assembly)) return true;
        return false;
    }

    /// <summary>Stops the debugging service and, for a collectible domain, forgets its classes in the engine's
    /// tables and unloads its assemblies (once nothing else refers to them).</summary>
    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        m_DebugService?.Dispose();
        m_DebugService = null;
        if (!IsCollectible) return;
        foreach (var assembly in m_Assemblies) ScriptTypeCaches.Forget(assembly);
        m_Types.Clear();
        m_TypesByName.Clear();
        m_Assemblies.Clear();
        Redirections.Clear();
        Adaptors.Clear();
        Delegates.Clear();
        m_Context.UnloadScripts();
    }
}
