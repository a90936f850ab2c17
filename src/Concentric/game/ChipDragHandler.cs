using System.Numerics;
using Concentric.Engine;

namespace Concentric.Game;

/// <summary>
/// The touch layer of the chip: a press selects it, a drag moves it with the pointer keeping the point
/// where it was grabbed under the pointer, a release deselects it. The router then hands the chip to the
/// holder under the pointer as its drop.
/// </summary>
public class ChipDragHandler : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private Vector2 _grabOffset;

    public Chip chip = null!;

    public void OnPointerDown(PointerEventData eventData)
    {
        _grabOffset = SceneObject.Position - eventData.PressPosition;
        chip.OnSelect();
    }

    public void OnDrag(PointerEventData eventData) => SceneObject.Position = eventData.Position + _grabOffset;

    public void OnPointerUp(PointerEventData eventData)
    {
        chip.OnSelectUp();
        chip.OnDeselect();
    }
}
