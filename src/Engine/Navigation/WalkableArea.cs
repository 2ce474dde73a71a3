namespace Engine.Navigation;

/// <summary>A rectangle of walkable cells (inclusive cell ranges) and its links to the rectangles beside it.</summary>
internal struct WalkableArea
{
    public int X0, Z0, X1, Z1;
    public float Height;
    public int Region;
    public int FirstLink, LinkCount;
}

/// <summary>The stretch of a rectangle's side shared with a neighbour; A and B are its ends in world X and Z.</summary>
internal struct AreaLink
{
    public int To;
    public float AX, AZ, BX, BZ;
}
