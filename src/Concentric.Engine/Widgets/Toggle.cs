namespace Concentric.Engine;

/// <summary>An on/off widget: a click flips it; the check graphic shows while it is on.</summary>
public class Toggle : Component, IPointerClickHandler
{
    private bool _isOn;

    public WidgetEvent<bool> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The object shown while the toggle is on.</summary>
    public SceneObject? Graphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Changes the state and its graphic without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Graphic?.SetActive(value);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable)
        {
            IsOn = !IsOn;
        }
    }

    protected override void Awake() => Graphic?.SetActive(_isOn);
}
