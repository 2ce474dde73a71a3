using Engine.Core;

namespace ScriptFixture;

/// <summary>Derives from a script class that derives from a system class.</summary>
public sealed class DerivedScriptComponent : ScriptComponent
{
}
