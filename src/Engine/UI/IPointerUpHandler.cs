namespace Engine.UI;

/// <summary>Receives the release of a press that its object received, wherever the pointer is then. Implemented by components; see <see cref="UISystem"/>.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}
