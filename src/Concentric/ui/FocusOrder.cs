using System.Numerics;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>
/// The keyboard and pad focus of one view. Its stops are the view's interactable buttons, switches and
/// sliders and its <see cref="FocusStop"/> groups, in reading order (top to bottom, then left to right; a
/// scrolling list reads as one block). Tab and Down go to the next, Shift+Tab and Up
/// to the one before (both wrap); Left and Right adjust a slider (or the slider under the mouse) and a
/// group; Enter and Space press the stop, flip a switch. The first stop is the view's
/// <see cref="BaseViewController.firstFocus"/>, else its primary button, else the first in order.
/// </summary>
public sealed class FocusOrder
{
    private const float ROW_TOLERANCE = 24f;

    private readonly BaseViewController _view;
    private readonly List<(Component Stop, Vector3 Key)> _stops = new();
    private Component? _current;
    private FocusRing? _ring;

    public FocusOrder(BaseViewController view) => _view = view;

    /// <summary>The focused stop, chosen afresh when the last one went away.</summary>
    public Component? Current
    {
        get
        {
            Collect();
            if (_current == null || !_stops.Exists(entry => entry.Stop == _current))
            {
                _current = First();
            }

            return _current;
        }
    }

    public IReadOnlyList<Component> Stops
    {
        get
        {
            Collect();
            return _stops.ConvertAll(entry => entry.Stop);
        }
    }

    /// <summary>Back to the first stop, as on a fresh opening.</summary>
    public void Reset()
    {
        _current = null;
        _ring?.Follow(null);
    }

    /// <summary>Handles a navigation key (pad buttons already read as keys); false for a key it has no use for.</summary>
    public bool OnKey(KeyCode key, bool shift)
    {
        switch (key)
        {
            case KeyCode.Tab:
                return Move(shift ? -1 : 1);
            case KeyCode.Down:
                return Move(1);
            case KeyCode.Up:
                return Move(-1);
            case KeyCode.Left or KeyCode.Right:
                return Adjust(key == KeyCode.Right ? 1 : -1);
            case KeyCode.Enter or KeyCode.Space:
                return Press();
            default:
                return false;
        }
    }

    /// <summary>Puts the ring on the focused stop (it shows while keys or a pad are in use).</summary>
    public void ShowCurrent() => Show(Current);

    private bool Move(int step)
    {
        var current = Current;
        if (current == null)
        {
            return false;
        }

        var index = _stops.FindIndex(entry => entry.Stop == current);
        // After the mouse, the first key shows the ring where the focus already is.
        if (_ring != null && !Component.IsGone(_ring) && !_ring.PointerInUse)
        {
            index = (index + step + _stops.Count) % _stops.Count;
        }

        Show(_stops[index].Stop);
        return true;
    }

    private bool Adjust(int direction)
    {
        var hovered = _view.SceneObject.GetComponentsInChildren<PressTint>().Find(tint => tint.IsHovered && tint.slider is { Interactable: true });
        if (hovered?.slider != null)
        {
            hovered.slider.Value += direction * PressTint.KEY_STEP;
            return true;
        }

        var current = Current;
        Show(current);
        switch (current)
        {
            case Slider slider:
                slider.Value += direction * PressTint.KEY_STEP;
                return true;
            case FocusStop { adjust: { } adjust }:
                return adjust(direction);
            default:
                return false;
        }
    }

    private bool Press()
    {
        var current = Current;
        Show(current);
        switch (current)
        {
            case Button button:
                return button.Press();
            case Toggle toggle:
                toggle.IsOn = !toggle.IsOn;
                return true;
            case FocusStop { press: { } press }:
                press();
                return true;
            default:
                return current != null;
        }
    }

    private void Show(Component? stop)
    {
        _current = stop;
        if (stop == null)
        {
            return;
        }

        stop.SceneObject.GetComponentInParent<ScrollList>()?.Reveal(stop.SceneObject);
        if (_ring == null || Component.IsGone(_ring))
        {
            _ring = FocusRing.Create(_view);
        }

        _ring.Follow(stop.SceneObject);
    }

    private Component? First()
    {
        foreach (var wanted in new[] { _view.firstFocus, _view.primaryButton })
        {
            if (wanted != null && _stops.Exists(entry => entry.Stop == wanted))
            {
                return wanted;
            }
        }

        return _stops.Count > 0 ? _stops[0].Stop : null;
    }

    private void Collect()
    {
        _stops.Clear();
        var root = _view.SceneObject;
        if (root.IsDestroyed || !root.ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in root.GetComponentsInChildren<Component>())
        {
            if (IsStop(component) && !InGroup(component, root))
            {
                _stops.Add((component, OrderKey(component.SceneObject)));
            }
        }

        _stops.Sort(static (a, b) =>
            MathF.Abs(a.Key.X - b.Key.X) > ROW_TOLERANCE ? a.Key.X.CompareTo(b.Key.X)
            : MathF.Abs(a.Key.Y - b.Key.Y) > ROW_TOLERANCE ? a.Key.Y.CompareTo(b.Key.Y)
            : a.Key.Z.CompareTo(b.Key.Z));
    }

    private static bool IsStop(Component component) => component.IsActiveAndEnabled && component switch
    {
        Button button => button.Interactable,
        Toggle toggle => toggle.Interactable,
        Slider slider => slider.Interactable,
        FocusStop => true,
        _ => false,
    };

    private static bool InGroup(Component component, SceneObject root)
    {
        for (var node = component.SceneObject; node != null && node != root; node = node.Parent)
        {
            foreach (var other in node.Components)
            {
                if (other != component && other is FocusStop { IsActiveAndEnabled: true })
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Where the stop comes in reading order: the top of its block (the stop itself, or the scrolling list
    /// it is in, which reads as one block however far its rows reach), its height in the block (the rows of
    /// a list scroll together, so their order stands), and its left-to-right place.
    /// </summary>
    private static Vector3 OrderKey(SceneObject node)
    {
        var center = Vector2.Transform(node.LocalRect.Center, node.LocalToWorld);
        var list = node.GetComponentInParent<ScrollList>();
        if (list == null)
        {
            return new Vector3(center.Y, 0f, center.X);
        }

        var window = list.SceneObject;
        var top = Vector2.Transform(new Vector2(window.LocalRect.X, window.LocalRect.Y), window.LocalToWorld).Y;
        return new Vector3(top, center.Y, center.X);
    }
}
