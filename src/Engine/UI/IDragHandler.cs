namespace Engine.UI;

/// <summary>Receives every movement of the pointer while its object is dragged; having one makes an object draggable. Implemented by components; see <see cref="UISystem"/>.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}
