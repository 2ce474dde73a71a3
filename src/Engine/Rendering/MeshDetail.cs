namespace Engine.Rendering;

/// <summary>How finely a built-in round shape is divided.</summary>
public enum MeshDetail
{
    Full,
    Low,
}
