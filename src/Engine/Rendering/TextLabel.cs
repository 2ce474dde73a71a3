using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A line or block of text drawn over the cameras' pictures with the bundled fonts (Chinese, English and
/// Vietnamese). Either at <see cref="ScreenPosition"/> in pixels (origin lower left), or, with
/// <see cref="FollowTransform"/>, at its object's world position plus <see cref="WorldOffset"/> as the main
/// camera sees it (hidden while that point is behind the camera). <see cref="Pivot"/> says which point of the
/// text block sits there. Labels draw after every camera, by <see cref="Order"/> then creation order.
/// </summary>
public sealed class TextLabel : Core.Component
{
    public string Text = "";

    /// <summary>Height of a line in pixels.</summary>
    public int FontSize = 32;

    public Color Color = Color.White;
    public TextPivot Pivot = TextPivot.TopLeft;
    public Vector2 ScreenPosition;
    public bool FollowTransform;
    public Vector3 WorldOffset;

    /// <summary>Draws a dark copy one pixel down and right first, so light text stays legible on a light sky.</summary>
    public bool Shadow = true;

    public int Order;

    protected override void OnEnabled() => World.Rendering.Register(this);

    protected override void OnDisabled() => World.Rendering.Unregister(this);

    /// <summary>Where the pivot goes on the screen this frame; false when it is not to be drawn.</summary>
    public bool TryGetScreenPosition(out Vector2 position)
    {
        if (!FollowTransform)
        {
            position = ScreenPosition;
            return true;
        }
        var camera = World.Rendering.MainCamera;
        if (camera is null)
        {
            position = default;
            return false;
        }
        var p = camera.WorldToScreen(Transform.Position + WorldOffset);
        position = new Vector2(p.X, p.Y);
        return p.Z > 0f;
    }

    /// <summary>
    /// The lower-left corner (lower-left-origin pixels) of a text block of the given size whose pivot point is
    /// at <paramref name="pivotPosition"/>.
    /// </summary>
    public static Vector2 BlockOrigin(TextPivot pivot, Vector2 pivotPosition, Vector2 blockSize)
    {
        float fx = (int)pivot % 3 * 0.5f;          // 0 left, 0.5 centre, 1 right
        float fy = 1f - (int)pivot / 3 * 0.5f;     // 1 upper, 0.5 middle, 0 lower
        return new Vector2(pivotPosition.X - blockSize.X * fx, pivotPosition.Y - blockSize.Y * fy);
    }
}
