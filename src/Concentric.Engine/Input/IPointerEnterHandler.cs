namespace Concentric.Engine;

/// <summary>The pointer came over this object (or a child without a handler of its own).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
