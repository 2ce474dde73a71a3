using Engine.Scripting;

namespace GameFramwork;

/// <summary>Script classes that are managers: each is seen by <see cref="GeneralManager"/> through an
/// <see cref="Adaptor"/> that forwards the manager operations to script methods of the same names.</summary>
public sealed class ILIManagerAdaptor : ScriptBaseAdaptor
{
    public ILIManagerAdaptor() : base(new[] { typeof(IManager) }, typeof(Adaptor))
    {
    }

    public override object StandIn(object scriptObject) => new Adaptor(scriptObject);

    /// <summary>A script manager as the system sees it; an operation the script lacks does nothing.</summary>
    public sealed class Adaptor : IManager
    {
        /// <summary>An adaptor without a script object, whose operations do nothing. The registry's walk of the
        /// system's classes meets this class too when it does not know the script domain; it then gets a harmless
        /// manager instead of a failed construction.</summary>
        public Adaptor()
        {
        }

        private readonly ScriptMethod m_Initialize = new("Initialize");
        private readonly ScriptMethod m_UnInitialize = new("UnInitialize");
        private readonly ScriptMethod m_RegistNetHandler = new("RegistNetHandler");

        public Adaptor(object instance) => ILInstance = instance;

        public object? ILInstance { get; }

        public void Initialize() => m_Initialize.TryInvoke(ILInstance);

        public void UnInitialize() => m_UnInitialize.TryInvoke(ILInstance);

        public void RegistNetHandler() => m_RegistNetHandler.TryInvoke(ILInstance);

        public override string ToString() => ILInstance?.ToString() ?? nameof(Adaptor);
    }
}
