namespace Concentric.Engine;

/// <summary>Draws text in its object's rect; understands the markup &lt;color=#RRGGBB&gt; and &lt;size=N&gt;.</summary>
public class Text : Component
{
    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 48f;

    public Color Color { get; set; } = Color.Black;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Wrap { get; set; } = true;

    public bool RaycastTarget { get; set; }
}
