namespace Engine.UI;

/// <summary>Told when the drag of its object ends with the release of the pointer. Implemented by components; see <see cref="UISystem"/>.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData data);
}
