namespace Concentric.Engine;

/// <summary>Draws text in its object's rect; understands the markup &lt;color=#RRGGBB&gt; and &lt;size=N&gt;.</summary>
public class Text : Component, IGraphic
{
    private TextLayout? _layout;
    private string? _layoutValue;
    private float _layoutFontSize;
    private float _layoutWidth;
    private float _layoutHeight;
    private TextAlignment _layoutAlignment;
    private bool _layoutWrap;
    private bool _layoutRichText;
    private ITextMeasurer? _layoutMeasurer;

    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 48f;

    public Color Color { get; set; } = Color.Black;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Wrap { get; set; } = true;

    public bool RaycastTarget { get; set; }

    /// <summary>Whether the markup tags are read; when false the text shows exactly as written.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>The laid-out text, kept until something that changes the layout changes.</summary>
    public TextLayout GetLayout(float width, float height, ITextMeasurer measurer)
    {
        if (_layout == null || !ReferenceEquals(_layoutValue, Value) && _layoutValue != Value || _layoutFontSize != FontSize
            || _layoutWidth != width || _layoutHeight != height || _layoutAlignment != Alignment || _layoutWrap != Wrap
            || _layoutRichText != RichText || !ReferenceEquals(_layoutMeasurer, measurer))
        {
            _layout = TextLayout.Build(Value, FontSize, width, height, Alignment, Wrap, measurer, RichText);
            _layoutValue = Value;
            _layoutFontSize = FontSize;
            _layoutWidth = width;
            _layoutHeight = height;
            _layoutAlignment = Alignment;
            _layoutWrap = Wrap;
            _layoutRichText = RichText;
            _layoutMeasurer = measurer;
        }

        return _layout;
    }
}
