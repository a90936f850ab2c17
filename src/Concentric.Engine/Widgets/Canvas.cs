namespace Concentric.Engine;

/// <summary>Draws its subtree in the order of <see cref="SortingOrder"/> among canvases.</summary>
public class Canvas : Component
{
    public int SortingOrder { get; set; }
}
