namespace Engine.Scripting;

/// <summary>
/// Names the system types a script class may derive from (a class, or interfaces it may implement) and the system
/// class of the object that stands for such a script object on the system side. A script object is itself an
/// object of its system base, so <see cref="StandIn"/> is that object unless an adaptor says otherwise.
/// The bridge derives one adaptor per system base.
/// </summary>
public class ScriptBaseAdaptor
{
    public ScriptBaseAdaptor(Type baseType, Type? standInType = null)
        : this(new[] { baseType ?? throw new ArgumentNullException(nameof(baseType)) }, standInType ?? baseType)
    {
    }

    public ScriptBaseAdaptor(IReadOnlyList<Type> baseTypes, Type standInType)
    {
        ArgumentNullException.ThrowIfNull(baseTypes);
        ArgumentNullException.ThrowIfNull(standInType);
        if (baseTypes.Count == 0) throw new ArgumentException("An adaptor names at least one base type", nameof(baseTypes));
        BaseTypes = baseTypes.ToArray();
        StandInType = standInType;
    }

    /// <summary>The first of <see cref="BaseTypes"/>.</summary>
    public Type BaseType => BaseTypes[0];

    /// <summary>The system types script classes may derive from through this adaptor.</summary>
    public IReadOnlyList<Type> BaseTypes { get; }

    /// <summary>The system class of the object that stands for a script object.</summary>
    public Type StandInType { get; }

    public virtual string Name => GetType().Name;

    /// <summary>The system-side object of <paramref name="scriptObject"/>.</summary>
    public virtual object StandIn(object scriptObject) => scriptObject;

    public override string ToString() => $"{Name} ({string.Join(", ", BaseTypes.Select(t => t.Name))})";
}
