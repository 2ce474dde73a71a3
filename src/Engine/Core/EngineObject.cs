using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>
/// Base of everything that lives in a world and can be destroyed: scene objects and components.
/// A destroyed object compares equal to null through <c>==</c>, <c>!=</c> and the bool conversion, so code that
/// keeps a reference to something that has since been destroyed sees it as absent. (The <c>is null</c> pattern
/// bypasses the operators and sees the bare reference; use <c>== null</c> or <see cref="IsAlive"/>.)
/// </summary>
public abstract class EngineObject
{
    private static int s_NextId;

    internal bool m_Destroyed;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_NextId);
    }

    /// <summary>A number unique to this object for the life of the process.</summary>
    public int InstanceId { get; }

    /// <summary>True once the object has really been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed => m_Destroyed;

    public abstract string Name { get; set; }

    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) =>
        obj is not null && !obj.m_Destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aliveA = IsAlive(a);
        bool aliveB = IsAlive(b);
        // Two absent objects are equal (both are "null"); an absent one never equals a live one.
        if (!aliveA || !aliveB) return aliveA == aliveB;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    /// <summary>Identity, so that collections keyed by objects keep working after one is destroyed; the "absent"
    /// comparison belongs to <c>==</c>.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
