namespace Engine.UI;

/// <summary>Receives a click: press and release on the same object, without a drag in between that took the press away. Implemented by components; see <see cref="UISystem"/>.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}
