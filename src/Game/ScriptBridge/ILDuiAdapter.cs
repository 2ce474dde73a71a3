using System.Reflection;
using System.Runtime.CompilerServices;
namespace GameFramwork;

/// <summary>
/// Script-backed world-space UI element. A script class derived from it may take over creation and the operations
/// "UpdatePosition", "SetParent", "OnReset", "OnReturnThis" and "OnSetAnchorTransform" by declaring methods of those
/// names; where it declares none, or when its method calls its base, the <see cref="DuiAdaper"/> behaviour runs. The
/// script object is created once and survives the element's trips through its pool.
/// </summary>
public class ILDuiAdapter : DuiAdaper
{
    public string? ILClassName;

    internal static readonly MethodInfo PrintMethod = typeof(ILDuiAdapter).GetMethod(nameof(print))!;

    /// <summary>
    /// A normal log line, for script classes: a script's own call goes through its registered redirection (the
    /// game's log level, then the script's stack trace); any other call through the game's level only.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void print(object? message)
    {
        if (ILRegister.RoutePrintCall(typeof(ILDuiAdapter), PrintMethod, message)) return;
        if (LogMgr.Level >= LogLevel.Normal) Engine.Diagnostics.Log.Info(LogMgr.Text(message));
    }

    /// <summary>Set once the script object has been created.</summary>
    protected bool m_IsInit;

    private readonly ScriptMethod m_OnCreate = new("OnCreate");
    private readonly ScriptMethod m_UpdatePosition = new("UpdatePosition");
    private readonly ScriptMethod m_SetParent = new("SetParent");
    private readonly ScriptMethod m_OnReset = new("OnReset");
    private readonly ScriptMethod m_OnReturnThis = new("OnReturnThis");
    private readonly ScriptMethod m_OnSetAnchorTransform = new("OnSetAnchorTransform");

    private bool m_HandedOver;

    public object? ILInstance { get; private set; }

    /// <summary>Creates the script object, once per component. Throws when it cannot.</summary>
    public void ILInit()
    {
        if (m_IsInit) return;
        m_IsInit = true;
        ILInstance = ScriptComponentInit.Create(this, ref ILClassName, out m_HandedOver);
    }

    protected override void OnCreate()
    {
        ILInit();
        if (m_HandedOver || !m_OnCreate.TryInvoke(ILInstance)) base.OnCreate();
    }

    public override void UpdatePosition()
    {
        if (!Forward(m_UpdatePosition)) base.UpdatePosition();
    }

    public override void SetParent()
    {
        if (!Forward(m_SetParent)) base.SetParent();
    }

    public override void OnReset()
    {
        if (!Forward(m_OnReset)) base.OnReset();
    }

    public override void OnReturnThis()
    {
        if (!Forward(m_OnReturnThis)) base.OnReturnThis();
    }

    public override void OnSetAnchorTransform()
    {
        if (!Forward(m_OnSetAnchorTransform)) base.OnSetAnchorTransform();
    }

    /// <summary>True when the script method ran; false when the element's own behaviour is to run.</summary>
    private bool Forward(ScriptMethod method) => !m_HandedOver && method.TryInvoke(ILInstance);
}
