namespace Concentric.Engine;

/// <summary>The pointer dragging this object moved; the object that handles this is what a pointer drags.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
