using System.Globalization;
using Concentric.Engine;

namespace Concentric.Services;

/// <summary>A whole number between bounds, moved by a minus and a plus button.</summary>
public class DebugStepper : Component
{
    private int _value;

    public event Action<int>? ValueChanged;

    public Button? Minus { get; set; }

    public Button? Plus { get; set; }

    public Text? Display { get; set; }

    public int Min { get; set; } = int.MinValue;

    public int Max { get; set; } = int.MaxValue;

    public int Step { get; set; } = 1;

    /// <summary>Text after the number, such as "%".</summary>
    public string Suffix { get; set; } = "";

    public int Value
    {
        get => _value;
        set
        {
            var clamped = Math.Clamp(value, Min, Max);
            if (clamped == _value)
            {
                Show();
                return;
            }

            _value = clamped;
            Show();
            ValueChanged?.Invoke(_value);
        }
    }

    public void SetValueWithoutNotify(int value)
    {
        _value = Math.Clamp(value, Min, Max);
        Show();
    }

    protected override void Start()
    {
        Minus?.OnClick.AddListener(() => Value = (int)Math.Max(Min, (long)_value - Step));
        Plus?.OnClick.AddListener(() => Value = (int)Math.Min(Max, (long)_value + Step));
        Show();
    }

    private void Show()
    {
        if (Display != null)
        {
            Display.Value = _value.ToString(CultureInfo.InvariantCulture) + Suffix;
        }
    }
}
