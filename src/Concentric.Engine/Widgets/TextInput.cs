/*
 * Edits a single string and shows it through a Text. Typed text and Backspace both assign Value,
 * which cleans the new string, stores it, refreshes the display and then notifies listeners; Enter
 * only reports the current text. Update works out the caret's blink from real time and refreshes
 * when it flips. Interactable blocks typing and keys, but not assignments to Value from code.
 */
namespace Concentric.Engine;

/// <summary>
/// A one-line text field: a press gives it the keyboard focus, typed text is added, Backspace removes
/// the last character, Enter submits. It shows its text (or the placeholder) and a blinking caret
/// through the <see cref="TextDisplay"/> it is given.
/// </summary>
public class TextInput : Component, ITextInputHandler
{
    private const float CARET_BLINK_SECONDS = 0.5f;

    private string _value = "";
    private bool _caretShown;

    public WidgetEvent<string> OnValueChanged { get; } = new();

    public WidgetEvent<string> OnSubmit { get; } = new();

    public Text? TextDisplay { get; set; }

    public string Placeholder { get; set; } = "";

    public Color PlaceholderColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public Color TextColor { get; set; } = Color.Black;

    /// <summary>Longest text accepted, in characters; 0 for no limit.</summary>
    public int CharacterLimit { get; set; } = 64;

    public bool Interactable { get; set; } = true;

    public bool IsFocused { get; private set; }

    public string Value
    {
        get => _value;
        set
        {
            var clean = Clean(value ?? "");
            // Text that cleans to the same string raises no event, as when typing at the end of a
            // field already at its limit.
            if (clean == _value)
            {
                return;
            }

            // Stored and shown before the event, so a listener that reads Value sees the new text.
            _value = clean;
            Refresh();
            OnValueChanged.Invoke(_value);
        }
    }

    public void OnTextInput(string text)
    {
        if (Interactable)
        {
            Value = _value + text;
        }
    }

    public void OnKey(KeyCode key)
    {
        if (!Interactable)
        {
            return;
        }

        switch (key)
        {
            case KeyCode.Backspace when _value.Length > 0:
                // A character outside the basic plane takes two chars, and removing only one would
                // leave half a surrogate pair.
                var cut = char.IsLowSurrogate(_value[^1]) && _value.Length > 1 ? 2 : 1;
                Value = _value[..^cut];
                break;
            case KeyCode.Enter:
                OnSubmit.Invoke(_value);
                break;
        }
    }

    public void OnFocusChanged(bool focused)
    {
        IsFocused = focused;
        Refresh();
    }

    protected override void Start() => Refresh();

    protected override void Update()
    {
        // Real time 0.2 gives 0, even, so the caret shows; 0.7 gives 1 and hides it.
        var shown = IsFocused && (int)(Runtime.Time.RealTime / CARET_BLINK_SECONDS) % 2 == 0;
        if (shown != _caretShown)
        {
            _caretShown = shown;
            Refresh();
        }
    }

    private string Clean(string text)
    {
        var kept = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!char.IsControl(c))
            {
                kept.Append(c);
            }
        }

        var result = kept.ToString();
        if (CharacterLimit > 0 && result.Length > CharacterLimit)
        {
            result = result[..CharacterLimit];
            // Cutting at the limit may split a surrogate pair; the stranded first half is dropped,
            // leaving one char fewer than the limit.
            if (char.IsHighSurrogate(result[^1]))
            {
                result = result[..^1];
            }
        }

        return result;
    }

    private void Refresh()
    {
        if (TextDisplay == null)
        {
            return;
        }

        // What the player typed shows as typed, tags included.
        TextDisplay.RichText = false;
        var empty = _value.Length == 0;
        TextDisplay.Color = empty && !IsFocused ? PlaceholderColor : TextColor;
        // The caret is added to the display only, never to _value, so events do not carry it.
        TextDisplay.Value = (empty && !IsFocused ? Placeholder : _value) + (_caretShown ? "|" : "");
    }
}
