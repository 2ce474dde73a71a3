using Engine.Binding;
using Engine.Scripting;

namespace GameFramwork;

/// <summary>Script classes that are data-binding contexts: each is seen by the views' data contexts through an
/// <see cref="Adaptor"/>, whose bindings look up the script object's properties and whose two context operations
/// go to script methods of the same names.</summary>
public sealed class ILContextAdaptor : ScriptBaseAdaptor
{
    public ILContextAdaptor() : base(new[] { typeof(BindingContext) }, typeof(Adaptor))
    {
    }

    public override object StandIn(object scriptObject) => new Adaptor(scriptObject);

    /// <summary>A script context as the views see it. An operation the script lacks, or one asked for while its
    /// script method is running (the script's base call), runs the context's own implementation.</summary>
    public sealed class Adaptor : BindingContext
    {
        private readonly ScriptMethod m_ItemObjectInit = new("ItemObjectInit");
        private readonly ScriptMethod m_RefreshAfterItemObjectBind = new("RefreshAfterItemObjectBind");

        public Adaptor(object instance) => ILInstance = instance;

        public object ILInstance { get; }

        public override object Source => ILInstance;

        public override void ItemObjectInit()
        {
            if (!m_ItemObjectInit.ShouldRunBase(ILInstance)) m_ItemObjectInit.TryInvoke(ILInstance);
            else if (ILInstance is BindingContext own && !m_ItemObjectInit.IsRunning(ILInstance)) own.ItemObjectInit();
            else base.ItemObjectInit();
        }

        public override void RefreshAfterItemObjectBind()
        {
            if (!m_RefreshAfterItemObjectBind.ShouldRunBase(ILInstance)) m_RefreshAfterItemObjectBind.TryInvoke(ILInstance);
            else if (ILInstance is BindingContext own && !m_RefreshAfterItemObjectBind.IsRunning(ILInstance)) own.RefreshAfterItemObjectBind();
            else base.RefreshAfterItemObjectBind();
        }

        public override string ToString() => ILInstance.ToString() ?? nameof(Adaptor);
    }
}
