namespace GameFramwork;

/// <summary>
/// Base of every configuration row. The stored row belongs to <see cref="SampleFactory"/> and is shared by every
/// reader; a consumer that changes a row asks for its own copy (<see cref="SampleFactory.GetInstance"/>), which is
/// made by <see cref="Clone"/>.
/// <para>Tables are parsed on loading workers: a row class's constructor (and its field initialisers) runs there, so
/// it only sets defaults and touches no world, table or other static state. <see cref="Init"/> and
/// <see cref="CloneInit"/> run on the main thread.</para>
/// </summary>
public class JsonBase : IJson, ICloneable
{
    /// <summary>The row's id, unique within its table; 0 stands for "no row".</summary>
    public int Sid;

    public int GetSid() => Sid;

    public virtual void Init()
    {
    }

    public virtual void CloneInit()
    {
    }

    /// <summary>
    /// A shallow copy of every field, then <see cref="CloneInit"/> on the copy: objects the row refers to stay
    /// shared until the copy's <see cref="CloneInit"/> gives it parts of its own.
    /// </summary>
    public virtual object Clone()
    {
        var copy = (JsonBase)MemberwiseClone();
        copy.CloneInit();
        return copy;
    }
}
