/*
 * Builds a greeting by repeating one phrase Times times; the parameterless constructor chains to
 * "nobody" and 1.
 */
namespace ScriptFixture;

public sealed class Greeter
{
    public Greeter() : this("nobody", 1)
    {
    }

    public Greeter(string name, int times)
    {
        Name = name;
        Times = times;
    }

    public string Name { get; }

    public int Times { get; }

    /// <summary>
    /// Zero times gives an empty string; a negative count makes Enumerable.Repeat throw.
    /// </summary>
    public string Greet() => string.Concat(Enumerable.Repeat("hello " + Name + ";", Times));
}
