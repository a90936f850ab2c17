namespace Concentric.Engine;

/// <summary>
/// A clickable widget: raises <see cref="OnClick"/>, and tints its image to show its state: lighter under
/// the mouse, darker at once while pressed (while the pointer stays over it), greyed when disabled.
/// </summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private bool _hovered;

    public WidgetEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            UpdateTint();
        }
    }

    /// <summary>The image that shows the state; the image on the same object when not set.</summary>
    public Image? TargetGraphic { get; set; }

    /// <summary>The tints every button starts with; widgets that show pointer states the same way use them too.</summary>
    public static readonly Color DefaultHoverTint = new(0.9f, 0.9f, 0.9f);

    public static readonly Color DefaultPressedTint = new(0.72f, 0.72f, 0.72f);

    public Color HoverTint { get; set; } = DefaultHoverTint;

    public Color PressedTint { get; set; } = DefaultPressedTint;

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsHovered => _hovered;

    public bool IsPressed => _pressed;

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

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_interactable)
        {
            OnClick.Invoke();
        }
    }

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

    /// <summary>Clicks it as a key would: only while it can be used and is on screen.</summary>
    public bool Press()
    {
        if (!_interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        OnClick.Invoke();
        return true;
    }

    protected override void Awake() => UpdateTint();

    protected override void OnDisable()
    {
        _pressed = false;
        _hovered = false;
        UpdateTint();
    }

    private void UpdateTint()
    {
        var graphic = TargetGraphic ?? GetComponent<Image>();
        if (graphic != null)
        {
            graphic.Tint = !_interactable ? DisabledTint : _pressed && _hovered ? PressedTint : _hovered ? HoverTint : Color.White;
        }
    }
}
