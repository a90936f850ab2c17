namespace Concentric.Engine;

/// <summary>A clickable widget: tints its image while pressed or disabled and raises <see cref="OnClick"/>.</summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private bool _pressed;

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

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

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

    protected override void Awake() => UpdateTint();

    protected override void OnDisable()
    {
        _pressed = false;
        UpdateTint();
    }

    private void UpdateTint()
    {
        var graphic = TargetGraphic ?? GetComponent<Image>();
        if (graphic != null)
        {
            graphic.Tint = !_interactable ? DisabledTint : _pressed ? PressedTint : Color.White;
        }
    }
}
