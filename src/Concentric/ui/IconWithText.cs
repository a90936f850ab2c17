using System.Numerics;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>A label with an icon that keeps to the left edge of the text, however long the text is.</summary>
public class IconWithText : Component
{
    internal Text? _text;
    internal Image? _icon;
    internal Vector2 _iconOffset;

    public void SetText(string text)
    {
        if (_text == null || _text.Value == text)
        {
            return;
        }

        _text.Value = text;
        if (_icon == null)
        {
            return;
        }

        var label = _text.SceneObject;
        var rect = label.LocalRect;
        var measurer = Runtime.GetSystem<SceneRenderer>()?.Renderer?.Measurer ?? ApproximateTextMeasurer.Instance;
        var runs = _text.GetLayout(rect.Width, rect.Height, measurer).Runs;
        var left = runs.Count == 0 ? rect.Width / 2f : runs.Min(run => run.X);
        _icon.SceneObject.AnchoredPosition = new Vector2(rect.X + left + _iconOffset.X, label.AnchoredPosition.Y + _iconOffset.Y);
    }
}
