using System.Numerics;

namespace Concentric.Engine;

/// <summary>
/// Makes its object follow the pointer that drags it, keeping the point where it was grabbed under
/// the pointer, and drawn above its siblings while dragged. Without a drop target it goes back home.
/// </summary>
public class Draggable : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 _grabOffset;

    public bool ReturnHomeWhenNotDropped { get; set; } = true;

    /// <summary>Where the object was when the drag began, in canvas units.</summary>
    public Vector2 HomePosition { get; private set; }

    public bool IsDragged { get; private set; }

    public WidgetEvent<PointerEventData> DragStarted { get; } = new();

    /// <summary>Raised after the drop, if any; <see cref="PointerEventData.DropTarget"/> tells where it went.</summary>
    public WidgetEvent<PointerEventData> DragEnded { get; } = new();

    public void OnBeginDrag(PointerEventData eventData)
    {
        HomePosition = SceneObject.Position;
        _grabOffset = SceneObject.Position - eventData.PressPosition;
        IsDragged = true;
        SceneObject.SetAsLastSibling();
        SceneObject.Position = eventData.Position + _grabOffset;
        DragStarted.Invoke(eventData);
    }

    public void OnDrag(PointerEventData eventData) => SceneObject.Position = eventData.Position + _grabOffset;

    public void OnEndDrag(PointerEventData eventData)
    {
        IsDragged = false;
        if (eventData.DropTarget == null && ReturnHomeWhenNotDropped)
        {
            SceneObject.Position = HomePosition;
        }

        DragEnded.Invoke(eventData);
    }
}
