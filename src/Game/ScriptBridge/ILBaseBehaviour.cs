using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace GameFramwork;

/// <summary>
/// Base of the components whose behaviour lives in a script class. The script class derives from one of the
/// derived components (<see cref="ILBehaviour"/>, <see cref="ILSceneBehaviour"/>, ...) and the component's moments
/// are forwarded to script methods of the same name and parameter count: <c>OnCreate</c> right after the script
/// object is created, then <c>OnFirstFrame</c>, <c>OnFrame</c>, <c>OnLateFrame</c>, <c>OnFixedStep</c>,
/// <c>OnEnabled</c>, <c>OnDisabled</c>, <c>OnDestroyed</c>, <c>OnQuit</c>, <c>OnGuiPass</c>, <c>OnFocus(bool)</c>,
/// <c>OnPause(bool)</c>. A script declares them as its own methods (<c>new</c> or private); one that overrides the
/// engine's moment instead is called by the engine directly, once.
/// </summary>
public abstract class ILBaseBehaviour : Component
{
    /// <summary>Full name of the script class to run; null on a component added at run time.</summary>
    public string? ILClassName;

    internal static readonly MethodInfo PrintMethod = typeof(ILBaseBehaviour).GetMethod(nameof(print))!;

    /// <summary>
    /// A normal log line, for script classes: a script's own call goes through its registered redirection (the
    /// game's log level, then the script's stack trace); any other call through the game's level only.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void print(object? message)
    {
        if (ILRegister.RoutePrintCall(typeof(ILBaseBehaviour), PrintMethod, message)) return;
        if (LogMgr.Level >= LogLevel.Normal) Engine.Diagnostics.Log.Info(LogMgr.Text(message));
    }

    // Created with the component, in this order; each finds its script method on first use.
    private readonly ScriptMethod m_OnCreate = new("OnCreate");
    private readonly ScriptMethod m_OnFirstFrame = new("OnFirstFrame");
    private readonly ScriptMethod m_OnFrame = new("OnFrame");
    private readonly ScriptMethod m_OnLateFrame = new("OnLateFrame");
    private readonly ScriptMethod m_OnFixedStep = new("OnFixedStep");
    private readonly ScriptMethod m_OnEnabled = new("OnEnabled");
    private readonly ScriptMethod m_OnDisabled = new("OnDisabled");
    private readonly ScriptMethod m_OnDestroyed = new("OnDestroyed");
    private readonly ScriptMethod m_OnQuit = new("OnQuit");
    private readonly ScriptMethod m_OnGuiPass = new("OnGuiPass");
    private readonly ScriptMethod m_OnFocus = new("OnFocus", 1);
    private readonly ScriptMethod m_OnPause = new("OnPause", 1);

    // Set on a component that named a script class and handed over to the script's own component.
    private bool m_HandedOver;

    /// <summary>The script object of this component (the component itself when it is of the script class).</summary>
    public object? ILInstance { get; private set; }

    /// <summary>Creates the script object; runs in the component's creation. Throws when it cannot.</summary>
    public void ILInit()
    {
        ILInstance = ScriptComponentInit.Create(this, ref ILClassName, out m_HandedOver);
    }

    protected override void OnCreate()
    {
        ILInit();
        Forward(m_OnCreate);
    }

    protected override void OnFirstFrame() => Forward(m_OnFirstFrame);

    protected override void OnFrame()
    {
        if (ILInstance is not null) Forward(m_OnFrame);
    }

    protected override void OnLateFrame() => Forward(m_OnLateFrame);

    protected override void OnFixedStep() => Forward(m_OnFixedStep);

    protected override void OnEnabled() => Forward(m_OnEnabled);

    protected override void OnDisabled() => Forward(m_OnDisabled);

    protected override void OnDestroyed() => Forward(m_OnDestroyed);

    protected override void OnQuit() => Forward(m_OnQuit);

    protected override void OnGuiPass() => Forward(m_OnGuiPass);

    protected override void OnFocus(bool hasFocus) => Forward(m_OnFocus, hasFocus);

    protected override void OnPause(bool paused) => Forward(m_OnPause, paused);

    /// <summary>This component named a script class and handed over to the script's own component; it is
    /// destroyed at the end of the frame.</summary>
    private protected bool HandedOver => m_HandedOver;

    /// <summary>For derived components: forwards a moment of theirs to the script object.</summary>
    private protected void Forward(ScriptMethod method, params object?[] args)
    {
        if (m_HandedOver) return;
        method.TryInvoke(ILInstance, args);
    }
}
