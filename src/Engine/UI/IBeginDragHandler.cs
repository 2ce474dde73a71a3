namespace Engine.UI;

/// <summary>Told when a drag of its object starts: the pointer moved past the drag threshold while held. Implemented by components; see <see cref="UISystem"/>.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData data);
}
