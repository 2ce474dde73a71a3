namespace Engine.UI;

/// <summary>Told when the wheel turns over the object; <see cref="PointerEventData.ScrollDelta"/> is the notches.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData data);
}
