namespace Concentric.Engine;

/// <summary>A dragged object was released over this one.</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}
