namespace Concentric.Engine;

/// <summary>A widget that takes typed text while it has the keyboard focus (given by a pointer down on it).</summary>
public interface ITextInputHandler
{
    void OnTextInput(string text);

    void OnKey(KeyCode key);

    void OnFocusChanged(bool focused);
}
