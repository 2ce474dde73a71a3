using Engine.Scripting;

namespace GameFramwork;

/// <summary>Script classes that are configuration rows, seen by the tables through an <see cref="Adaptor"/>.</summary>
public sealed class ILIJsonAdaptor : ScriptBaseAdaptor
{
    public ILIJsonAdaptor() : base(new[] { typeof(IJson) }, typeof(Adaptor))
    {
    }

    public override object StandIn(object scriptObject) => new Adaptor(scriptObject);

    /// <summary>A script row as the system sees it; an operation the script lacks does nothing and answers the
    /// default.</summary>
    public sealed class Adaptor : IJson, ICloneable
    {
        private readonly ScriptMethod m_Init = new("Init");
        private readonly ScriptMethod m_CloneInit = new("CloneInit");
        private readonly ScriptMethod m_GetSid = new("GetSid");
        private readonly ScriptMethod m_Clone = new("Clone");

        public Adaptor(object instance) => ILInstance = instance;

        public object ILInstance { get; }

        public void Init() => m_Init.TryInvoke(ILInstance);

        public void CloneInit() => m_CloneInit.TryInvoke(ILInstance);

        public int GetSid() =>
            m_GetSid.TryInvoke(ILInstance, Array.Empty<object?>(), out var sid) && sid is int value ? value : 0;

        /// <summary>The script's copy, seen as a row like this one; null when the script has no copy.</summary>
        public object Clone()
        {
            if (!m_Clone.TryInvoke(ILInstance, Array.Empty<object?>(), out var copy) || copy is null) return null!;
            return copy is IJson ? copy : new Adaptor(copy);
        }
    }
}
