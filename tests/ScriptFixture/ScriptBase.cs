namespace ScriptFixture;

/// <summary>A script base class whose methods its script subclasses inherit.</summary>
public class ScriptBase
{
    public List<string> Journal { get; } = new();

    private void OnCreate() => Journal.Add("base.OnCreate");

    protected int Add(int left, int right) => left + right;

    public virtual string Describe() => "base";
}
