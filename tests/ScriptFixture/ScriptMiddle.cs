/*
 * Overrides ScriptBase's Describe to answer "middle", which ScriptLeaf inherits unchanged.
 */
namespace ScriptFixture;

public class ScriptMiddle : ScriptBase
{
    public override string Describe() => "middle";
}
