namespace Engine.UI;

/// <summary>Told when a drag ends with the pointer over its object (or a child). Implemented by components; see <see cref="UISystem"/>.</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData data);
}
