using Engine.Core;

namespace GameFramwork;

/// <summary>One tree's trunk: element 0 the standing trunk, elements 1 to 3 the pieces it falls into.</summary>
public struct TreeTrunkPartGroup
{
    public SceneObject[] TreeTrunkParts;

    public TreeTrunkPartGroup(SceneObject[] parts) => TreeTrunkParts = parts;
}
