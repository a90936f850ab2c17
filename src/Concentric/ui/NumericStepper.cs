/*
 * Start, Increment and Decrement all go through Show, which writes the label and raises
 * OnValueChanged, so a listener added before Start also hears the starting value.
 */
using System.Globalization;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>A number between two bounds that two buttons step up and down, shown with a suffix.</summary>
public class NumericStepper : Component
{
    public Button? DownNumberButton;
    public int MaxValue = 100;
    public int MinValue;
    public int Step = 1;
    public string Suffix = "";
    public Button? UpNumberButton;
    /// <summary>
    /// Setting this field directly neither redraws the label nor raises the event.
    /// </summary>
    public int Value;
    public Text? ValueText;

    public event Action? OnValueChanged;

    protected override void Start()
    {
        Show();
        UpNumberButton?.OnClick.AddListener(Increment);
        DownNumberButton?.OnClick.AddListener(Decrement);
    }

    public void Increment()
    {
        if (Value != MaxValue)
        {
            // A step that would overshoot is cut to the bound: 95 with Step 10 and MaxValue 100
            // gives 100, and the next click does nothing.
            Value = Math.Min(Value + Step, MaxValue);
            Show();
        }
    }

    public void Decrement()
    {
        if (Value != MinValue)
        {
            Value = Math.Max(Value - Step, MinValue);
            Show();
        }
    }

    private void Show()
    {
        if (ValueText != null)
        {
            ValueText.Value = Value.ToString(CultureInfo.InvariantCulture) + Suffix;
        }

        OnValueChanged?.Invoke();
    }
}
