namespace Concentric.Engine;

/// <summary>The pointer left this object, or what took its place on screen covers it now.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
