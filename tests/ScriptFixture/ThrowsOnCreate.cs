/*
 * Throws from its only constructor, so creating an instance always fails.
 */
namespace ScriptFixture;

public sealed class ThrowsOnCreate
{
    public ThrowsOnCreate() => throw new InvalidOperationException("constructor of a script");
}
