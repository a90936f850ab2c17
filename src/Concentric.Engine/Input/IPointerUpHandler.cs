namespace Concentric.Engine;

/// <summary>The pointer that went down on this object was released, wherever it is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
