using Engine.Core;
using Engine.Scripting;

namespace GameFramwork;

/// <summary>
/// Adaptor of a script-backed component base: script classes derive from <typeparamref name="T"/>, and the object
/// standing for a script object is the component being created, handed over in
/// <see cref="ILRegister.__mono_instance_internal__"/>. Here that component is the script object itself, so a
/// script object never gets a component of its own.
/// </summary>
public class BaseMonoAdaptor<T> : ScriptBaseAdaptor where T : Component
{
    public BaseMonoAdaptor() : base(typeof(T), typeof(T))
    {
    }

    public override object StandIn(object scriptObject)
    {
        var component = ILRegister.__mono_instance_internal__;
        ILRegister.__mono_instance_internal__ = null;
        return component ?? scriptObject;
    }
}
