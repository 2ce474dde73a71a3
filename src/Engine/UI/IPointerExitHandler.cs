namespace Engine.UI;

/// <summary>Told when the pointer leaves the object (or a child of it that takes the pointer).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData data);
}
