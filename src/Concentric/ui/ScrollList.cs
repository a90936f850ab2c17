using System.Numerics;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>
/// A clipped window onto a taller column of rows: the wheel scrolls it, and the focus order scrolls it
/// so that the focused row is in view.
/// </summary>
public class ScrollList : Component, IScrollHandler
{
    /// <summary>Canvas units one notch of the wheel moves the rows.</summary>
    public const float WHEEL_STEP = 112f;

    private float _offset;

    /// <summary>The column of rows: a child anchored at the top, as tall as all its rows.</summary>
    public SceneObject? content;

    /// <summary>How far the rows are moved up, from 0 to <see cref="MaxOffset"/>.</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(value, 0f, MaxOffset);
            if (content != null)
            {
                content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, -_offset);
            }
        }
    }

    public float MaxOffset => content == null ? 0f : MathF.Max(0f, content.Size.Y - SceneObject.Size.Y);

    public void OnScroll(PointerEventData eventData) => Offset -= eventData.ScrollDelta * WHEEL_STEP;

    /// <summary>Scrolls the least that brings the object's rect wholly into the window.</summary>
    public void Reveal(SceneObject target)
    {
        if (content == null || !target.IsDescendantOf(content))
        {
            return;
        }

        var toContent = target.LocalToWorld * content.WorldToLocal;
        var rect = target.LocalRect;
        var top = Vector2.Transform(new Vector2(rect.X, rect.Y), toContent).Y - content.LocalRect.Y;
        var bottom = Vector2.Transform(new Vector2(rect.X, rect.Y + rect.Height), toContent).Y - content.LocalRect.Y;
        var height = SceneObject.Size.Y;
        if (top < _offset)
        {
            Offset = top;
        }
        else if (bottom > _offset + height)
        {
            Offset = bottom - height;
        }
    }

    protected override void OnEnable() => Offset = _offset;
}
