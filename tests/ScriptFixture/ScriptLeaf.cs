/*
 * Adds an OnCreate overload taking a note, separate from ScriptBase's private parameterless one,
 * and writes to the inherited Journal.
 */
namespace ScriptFixture;

public sealed class ScriptLeaf : ScriptMiddle
{
    private void OnCreate(string note) => Journal.Add("leaf.OnCreate(" + note + ")");
}
