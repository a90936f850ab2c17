namespace Concentric.Engine;

/// <summary>Hears the mouse wheel over it; <see cref="PointerEventData.ScrollDelta"/> is positive away from the player.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
