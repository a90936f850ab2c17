namespace Concentric.Engine;

/// <summary>A gallery drop target: lights up when the piece is dropped on it, and takes the piece to its centre.</summary>
public class GalleryDropTarget : Component, IDropHandler
{
    public bool IsLit { get; private set; }

    public void OnDrop(PointerEventData eventData)
    {
        if (eventData.PointerDrag == null)
        {
            return;
        }

        foreach (var other in SceneObject.Parent?.GetComponentsInChildren<GalleryDropTarget>() ?? new List<GalleryDropTarget>())
        {
            other.SetLit(other == this);
        }

        eventData.PointerDrag.Position = SceneObject.Position;
    }

    private void SetLit(bool lit)
    {
        IsLit = lit;
        if (GetComponent<Image>() is { } image)
        {
            image.Color = lit ? GalleryLayout.TargetLit : GalleryLayout.TargetIdle;
        }
    }
}
