/*
 * Drags a small visual out of its item with scripted pointer frames and checks where it goes and
 * which hooks run. RecordingItem notes the visual's parent and raycast state at the moment of each
 * hook, so the strings in Events also prove the order of steps. The constructor lays out the item,
 * the drag parent and a drop target; DragTo presses and moves, and the test releases.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using GameFramwork;

namespace Game.Tests.CameraInput;

public sealed class DragItemTests : PointerFixture
{
    /// <summary>Records where its visual was when each hook ran.</summary>
    public sealed class RecordingItem : DragItem
    {
        public readonly List<string> Events = new();

        /// <summary>
        /// By this hook the visual already hangs under the drag parent with its raycast off.
        /// </summary>
        public override void BeginDrag(PointerEventData eventData) =>
            Events.Add($"begin under {DragedItem!.Parent!.Name}, raycast {m_EmptyRaycast!.RaycastTarget}");

        /// <summary>
        /// The visual is back under its item before this hook runs, so an override sees it at rest.
        /// </summary>
        public override void EndDrag(PointerEventData eventData) =>
            Events.Add($"end over {eventData.ObjectUnderPointer!.Name}, home under {DragedItem!.Parent!.Name} at {DragedItem.LocalPosition}");
    }

    private readonly RecordingItem m_Item;
    private readonly Transform m_Visual;
    private readonly Transform m_Top;

    public DragItemTests()
    {
        var item = Rect(Canvas.Transform, "Item", new Vector2(100, 100), new Vector2(100, 100));
        item.SceneObject.AddComponent<UIImage>();
        var visual = Rect(item.Transform, "Visual", new Vector2(10, 10), new Vector2(50, 50));
        visual.SceneObject.AddComponent<UIRaycastArea>();
        m_Visual = visual.Transform;
        m_Top = Rect(Canvas.Transform, "Top", Vector2.Zero, Vector2.Zero).Transform;
        Rect(Canvas.Transform, "Target", new Vector2(600, 100), new Vector2(100, 100)).SceneObject.AddComponent<UIImage>();
        m_Item = item.SceneObject.AddComponent<RecordingItem>();
        m_Item.DragParent = m_Top;
        m_Item.DragedItem = m_Visual;
        // A frame with the button up, away from the item, makes the next press a new one.
        Pointer(0, 0, false);
    }

    /// <summary>
    /// Presses on the visual, which spans 110 to 160 on both axes, moves 30 units to begin the drag
    /// and goes on to the given point. The button is still down on return.
    /// </summary>
    private void DragTo(float x, float y)
    {
        Pointer(130, 130, true);
        Pointer(160, 130, true);
        Pointer(x, y, true);
    }

    [Fact]
    public void TheVisualFollowsUnderTheDragParentAndADropElsewhereCallsEndDragOnceHome()
    {
        var start = m_Visual.Position;
        DragTo(650, 150);
        Assert.Same(m_Top, m_Visual.Parent);
        Assert.Equal(650f, m_Visual.Position.X, 3);
        Assert.Equal(150f, m_Visual.Position.Y, 3);
        Pointer(650, 150, false);

        // With its raycast off, the visual under the pointer does not hide what lies below it, so
        // the hook is told of Target, which spans x from 600 to 700.
        Assert.Equal(["begin under Top, raycast False", $"end over Target, home under Item at {m_Item.OriginLocalPosition}"], m_Item.Events);
        Pointer(650, 150, false);
        Assert.Equal(start, m_Visual.Position);
        Assert.False(m_Item.InDrag);
        Assert.True(m_Visual.SceneObject.GetComponent<UIRaycastArea>()!.RaycastTarget);
    }

    [Theory]
    [InlineData(180, 180)]   // back on its own item
    [InlineData(1000, 600)]  // over nothing
    public void ADropOnItselfOrNothingCallsNoEndDrag(float x, float y)
    {
        DragTo(x, y);
        Pointer(x, y, false);
        Assert.Equal(["begin under Top, raycast False"], m_Item.Events);
        Assert.Same(m_Item.Transform, m_Visual.Parent);
    }
}
