using System.Collections;
using System.Reflection;
using Engine.Scripting;

namespace GameFramwork;

/// <summary>Script iterators (routines that wait across frames), seen by the system through an
/// <see cref="Adaptor"/>.</summary>
public sealed class RoutineAdapter : ScriptBaseAdaptor
{
    public RoutineAdapter() : base(new[] { typeof(IEnumerator<object>), typeof(IEnumerator), typeof(IDisposable) },
        typeof(Adaptor))
    {
    }

    public override object StandIn(object scriptObject) => new Adaptor(scriptObject);

    /// <summary>A script iterator as the system sees it. The iterator members may be implemented explicitly (as a
    /// compiler-made iterator does); an operation the script lacks does nothing and answers the default.</summary>
    public sealed class Adaptor : IEnumerator<object>
    {
        private readonly ScriptMethod m_MoveNext = new("MoveNext");
        private readonly ScriptMethod m_Reset = new("Reset");
        private readonly ScriptMethod m_Current = new("get_Current");
        private readonly ScriptMethod m_Dispose = new("Dispose");
        private MethodInfo? m_ExplicitDispose;
        private bool m_LookedForDispose;

        public Adaptor(object instance) => ILInstance = instance;

        public object ILInstance { get; }

        public object Current
        {
            get
            {
                if (m_Current.TryInvoke(ILInstance, Array.Empty<object?>(), out var current)) return current!;
                return Explicit("System.Collections.Generic.IEnumerator<System.Object>.get_Current")?.Invoke(ILInstance, null)
                       ?? Explicit("System.Collections.IEnumerator.get_Current")?.Invoke(ILInstance, null)!;
            }
        }

        public bool MoveNext()
        {
            if (m_MoveNext.TryInvoke(ILInstance, Array.Empty<object?>(), out var next)) return next is true;
            return Explicit("System.Collections.IEnumerator.MoveNext")?.Invoke(ILInstance, null) is true;
        }

        public void Reset()
        {
            if (!m_Reset.TryInvoke(ILInstance)) Explicit("System.Collections.IEnumerator.Reset")?.Invoke(ILInstance, null);
        }

        public void Dispose()
        {
            if (m_Dispose.TryInvoke(ILInstance)) return;
            if (!m_LookedForDispose)
            {
                m_LookedForDispose = true;
                m_ExplicitDispose = Explicit("System.IDisposable.Dispose");
            }
            m_ExplicitDispose?.Invoke(ILInstance, null);
        }

        /// <summary>An explicit interface implementation on the script classes of the iterator.</summary>
        private MethodInfo? Explicit(string name)
        {
            for (var type = ILInstance.GetType(); type is not null && ScriptDomain.IsScriptType(type); type = type.BaseType)
            {
                var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    Type.EmptyTypes);
                if (method is not null) return method;
            }
            return null;
        }
    }
}
