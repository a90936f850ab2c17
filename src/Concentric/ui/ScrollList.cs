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

    public float MaxOffset => MathF.Max(0f, ContentHeight - SceneObject.Size.Y);

    /// <summary>From the column's top to the lowest bottom of its shown rows: a row added later counts at once.</summary>
    public float ContentHeight
    {
        get
        {
            if (content == null)
            {
                return 0f;
            }

            var height = 0f;
            foreach (var row in content.Children)
            {
                if (row.ActiveSelf)
                {
                    height = MathF.Max(height, Bottom(row));
                }
            }

            return height;
        }
    }

    public void OnScroll(PointerEventData eventData) => Offset -= eventData.ScrollDelta * WHEEL_STEP;

    /// <summary>Scrolls the least that brings the object's rect wholly into the window.</summary>
    public void Reveal(SceneObject target)
    {
        if (content == null || !target.IsDescendantOf(content))
        {
            return;
        }

        var top = Top(target);
        var bottom = Bottom(target);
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

    // Edges in the column's own space, measured from its top.
    private float Top(SceneObject node) => Edge(node, 0f);

    private float Bottom(SceneObject node) => Edge(node, 1f);

    private float Edge(SceneObject node, float along)
    {
        var rect = node.LocalRect;
        var point = Vector2.Transform(new Vector2(rect.X, rect.Y + along * rect.Height), node.LocalToWorld * content!.WorldToLocal);
        return point.Y - content.LocalRect.Y;
    }
}
