using Concentric.Engine;

namespace Concentric.UI;

/// <summary>
/// Shows the pointer's state on a widget that is not a <see cref="Button"/> (a switch, a slider): its
/// images lighten under the mouse and darken at once while pressed, with the buttons' tints. The view's
/// focus order steps a slider under the mouse with the arrow keys.
/// </summary>
public class PressTint : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>How far one arrow key moves a slider, in its own units.</summary>
    public const float KEY_STEP = 5f;

    private bool _hovered;
    private bool _pressed;

    public Image[] targets = Array.Empty<Image>();

    /// <summary>The slider the arrow keys step while the mouse is over it; none for a switch.</summary>
    public Slider? slider;

    public bool IsHovered => _hovered;

    public bool IsPressed => _pressed;

    public void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        UpdateTint();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        UpdateTint();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressed = true;
        UpdateTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        UpdateTint();
    }

    protected override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
        UpdateTint();
    }

    private void UpdateTint()
    {
        var tint = _pressed && _hovered ? Button.DefaultPressedTint : _hovered ? Button.DefaultHoverTint : Color.White;
        foreach (var image in targets)
        {
            image.Tint = tint;
        }
    }
}
