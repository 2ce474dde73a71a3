namespace GameFramwork;

/// <summary>
/// A handler of a wider argument type reaches an event's list through delegate variance (an
/// <c>Action&lt;object&gt;</c> given where an <c>Action&lt;string&gt;</c> is asked for), but a multicast list only
/// combines delegates of one exact type. This rebinds such a handler's target and function to the exact type, so
/// it compares equal to the same handler given directly and can be removed either way.
/// </summary>
internal static class ExactDelegate
{
    public static TDelegate? Of<TDelegate>(TDelegate? cb) where TDelegate : Delegate
    {
        if (cb is null || cb.GetType() == typeof(TDelegate)) return cb;
        Delegate? exact = null;
        foreach (var d in cb.GetInvocationList())
        {
            var rebound = Delegate.CreateDelegate(typeof(TDelegate), d.Target, d.Method, throwOnBindFailure: false)
                // A function that cannot be rebound (a dynamic method, say): call the handler through its own Invoke.
                ?? Delegate.CreateDelegate(typeof(TDelegate), d, d.GetType().GetMethod("Invoke")!);
            exact = Delegate.Combine(exact, rebound);
        }
        return (TDelegate?)exact;
    }
}
