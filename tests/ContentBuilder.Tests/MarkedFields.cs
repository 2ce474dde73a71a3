using Engine.Content;
using Engine.Core;
using Engine.Rendering;

namespace ContentBuilder.Tests;

/// <summary>A component whose fields name content, for the validation tests.</summary>
public sealed class Loader : Component
{
    [ContentAddress] public string Next = "";
    [ContentLabel] public string[] Pools = Array.Empty<string>();
    public Texture? Icon;
    public Transform? Target;
}
