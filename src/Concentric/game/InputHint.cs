using Concentric.Engine;

namespace Concentric.Game;

/// <summary>
/// The key badge of a control: its keyboard key, or its pad button while the player uses a pad.
/// </summary>
public class InputHint : Component
{
    private InputRouter? _router;

    public Text? label;
    public KeyCode key;
    public KeyCode padButton;

    /// <summary>The caption of a pad button on a badge: "A", "LB", "Start".</summary>
    public static string PadCaption(KeyCode button) => button switch
    {
        KeyCode.PadLeftBumper => "LB",
        KeyCode.PadRightBumper => "RB",
        _ => button.ToString()[3..],
    };

    protected override void OnEnable()
    {
        _router = Runtime.GetSystem<InputRouter>();
        if (_router != null)
        {
            _router.DeviceChanged += Refresh;
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        if (_router != null)
        {
            _router.DeviceChanged -= Refresh;
            _router = null;
        }
    }

    private void Refresh()
    {
        if (label == null)
        {
            return;
        }

        var pad = padButton != KeyCode.None && _router is { LastDevice: InputDevice.Gamepad, IsPadConnected: true };
        label.Value = pad ? PadCaption(padButton) : key.ToString();
    }
}
