namespace Concentric.Engine;

/// <summary>The drag of this object ended; after the drop, if there was one.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
