namespace Engine.Navigation;

/// <summary>What a piece of build geometry is to the navigation mesh.</summary>
public enum NavigationSourceKind
{
    /// <summary>Its top surface can be walked on.</summary>
    Walkable,

    /// <summary>Nothing walks where it stands (ornaments, trees, rocks).</summary>
    Obstacle,
}
