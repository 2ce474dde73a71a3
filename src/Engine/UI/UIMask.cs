using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Clips the graphics of its object and everything below it to its rect on the screen (the axis-aligned bounds
/// of the rect as laid out; masks inside masks clip to the overlap): nothing outside draws or takes the pointer.
/// A scroll view's viewport carries one.
/// </summary>
public sealed class UIMask : Component
{
}
