namespace Engine.UI;

/// <summary>How an image lays its picture over its rect.</summary>
public enum UIImageType
{
    /// <summary>Stretched over the rect (and cut by the fill method).</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's border keeps its size, the edges stretch along, the centre both ways.</summary>
    Sliced,
}
