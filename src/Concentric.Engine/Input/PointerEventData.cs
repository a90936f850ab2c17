using System.Numerics;

namespace Concentric.Engine;

/// <summary>The state of one pointer (the mouse or a finger) from its press to its release.</summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId)
    {
        PointerId = pointerId;
    }

    public int PointerId { get; }

    /// <summary>Where the pointer is now, in canvas units.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>Notches of the wheel in the last scroll event, positive away from the player.</summary>
    public float ScrollDelta { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>True until the pointer starts a drag.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The topmost object under the pointer that takes input, if any.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object whose handler received the press.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that is dragged, or would be once the pointer moves far enough.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object whose drop handler received the dragged one, set before the drag ends.</summary>
    public SceneObject? DropTarget { get; internal set; }

    /// <summary>The object that heard the pointer enter and has not yet heard it leave.</summary>
    public SceneObject? HoverTarget { get; internal set; }

    internal SceneObject? ClickTarget { get; set; }

    internal void Reset()
    {
        IsPressed = false;
        IsDragging = false;
        EligibleForClick = false;
        PointerPress = null;
        PointerDrag = null;
        DropTarget = null;
        ClickTarget = null;
        Delta = Vector2.Zero;
    }
}
