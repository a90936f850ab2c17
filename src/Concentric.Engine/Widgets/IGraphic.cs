namespace Concentric.Engine;

/// <summary>A widget drawn in one colour: an image or a text label.</summary>
public interface IGraphic
{
    Color Color { get; set; }
}
