using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace GameFramwork;

/// <summary>
/// The boxes of the screen that belong to the fixed panels (the level display's panels and buttons, the player
/// events' corner): a button that floats over the 3D scene keeps clear of them, so it is never drawn under a panel
/// where a click would hit the panel instead. The screens publish their boxes when they are built and withdraw them
/// when destroyed; a box counts while its object is shown, at its place of the last layout.
/// </summary>
public sealed class ReservedScreenAreas
{
    /// <summary>Pixels kept free between a floating button and a reserved box.</summary>
    public const float Gap = 6f;

    private readonly List<(object Owner, UIRect Box)> m_Boxes = new();

    private ReservedScreenAreas()
    {
    }

    public static ReservedScreenAreas Of(World world) => world.Services.GetOrAdd(static _ => new ReservedScreenAreas());

    /// <summary>Reserves the screen box of <paramref name="box"/> for <paramref name="owner"/>.</summary>
    public void Reserve(object owner, UIRect box)
    {
        foreach (var (o, b) in m_Boxes)
            if (ReferenceEquals(o, owner) && ReferenceEquals(b, box)) return;
        m_Boxes.Add((owner, box));
    }

    /// <summary>Withdraws every box of <paramref name="owner"/>.</summary>
    public void Release(object owner) => m_Boxes.RemoveAll(e => ReferenceEquals(e.Owner, owner));

    /// <summary>The screen rectangles (pixels, origin lower left) of the reserved boxes shown now.</summary>
    public void GetShown(List<UIRectangle> into)
    {
        into.Clear();
        for (int i = m_Boxes.Count - 1; i >= 0; i--)
        {
            var box = m_Boxes[i].Box;
            if (box == null)
            {
                m_Boxes.RemoveAt(i);
                continue;
            }
            if (!box.SceneObject.ActiveInHierarchy) continue;
            var rect = box.GetScreenRect();
            if (rect.Width > 0f && rect.Height > 0f) into.Add(rect);
        }
    }

    /// <summary>
    /// Where a box of half size <paramref name="half"/> wanted at <paramref name="centre"/> goes so that it keeps
    /// <see cref="Gap"/> pixels clear of every one of <paramref name="boxes"/>: the centre itself when it already
    /// does, else the nearest place found by pushing it out of one box, then out of the next, each time kept wholly
    /// inside <paramref name="area"/>; the centre unchanged when no such place is clear.
    /// </summary>
    public static Vector2 KeepClear(Vector2 centre, Vector2 half, IReadOnlyList<UIRectangle> boxes, UIRectangle area)
    {
        if (IsClear(centre, half, boxes)) return centre;
        var best = centre;
        float bestDistance = float.PositiveInfinity;
        Search(centre, centre, half, boxes, area, 3, ref best, ref bestDistance);
        return best;
    }

    private static void Search(Vector2 from, Vector2 wanted, Vector2 half, IReadOnlyList<UIRectangle> boxes, UIRectangle area,
        int depth, ref Vector2 best, ref float bestDistance)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            var (min, max) = Grown(boxes[i], half);
            if (!Inside(from, min, max)) continue;
            for (int side = 0; side < 4; side++)
            {
                var candidate = OntoArea(side switch
                {
                    0 => new Vector2(min.X, from.Y),
                    1 => new Vector2(max.X, from.Y),
                    2 => new Vector2(from.X, min.Y),
                    _ => new Vector2(from.X, max.Y),
                }, half, area);
                float distance = Vector2.Distance(candidate, wanted);
                if (distance >= bestDistance || Vector2.DistanceSquared(candidate, from) < 0.01f) continue;
                if (IsClear(candidate, half, boxes))
                {
                    best = candidate;
                    bestDistance = distance;
                }
                else if (depth > 1)
                {
                    Search(candidate, wanted, half, boxes, area, depth - 1, ref best, ref bestDistance);
                }
            }
        }
    }

    private static bool IsClear(Vector2 centre, Vector2 half, IReadOnlyList<UIRectangle> boxes)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            var (min, max) = Grown(boxes[i], half);
            if (Inside(centre, min, max)) return false;
        }
        return true;
    }

    /// <summary>The box grown by the half size and the gap: a centre strictly inside it is a box that overlaps.</summary>
    private static (Vector2 Min, Vector2 Max) Grown(UIRectangle box, Vector2 half)
    {
        var grow = half + new Vector2(Gap, Gap);
        return (box.Min - grow, box.Max + grow);
    }

    private static bool Inside(Vector2 p, Vector2 min, Vector2 max) =>
        p.X > min.X + 0.01f && p.X < max.X - 0.01f && p.Y > min.Y + 0.01f && p.Y < max.Y - 0.01f;

    /// <summary>The centre moved so that the box lies wholly inside <paramref name="area"/> (centred on an axis it is too big for).</summary>
    private static Vector2 OntoArea(Vector2 centre, Vector2 half, UIRectangle area)
    {
        var low = area.Min + half;
        var high = area.Max - half;
        return new Vector2(low.X <= high.X ? Math.Clamp(centre.X, low.X, high.X) : area.Center.X,
            low.Y <= high.Y ? Math.Clamp(centre.Y, low.Y, high.Y) : area.Center.Y);
    }
}
