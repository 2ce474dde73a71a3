namespace Engine.UI;

/// <summary>Receives the press of the pointer on its object or a child (the nearest such object up the hierarchy gets it). Implemented by components; see <see cref="UISystem"/>.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}
