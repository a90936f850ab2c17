using System.Numerics;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>
/// The frame in the accent colour round the focused control of a view. It hangs from the control itself,
/// so it moves, scrolls and scales with it, and it shows only while the player uses keys or a pad and the
/// view is the one the keys reach.
/// </summary>
public class FocusRing : Component
{
    public const string NAME = "FocusRing";
    public const float OUTSET = 10f;
    public const float THICKNESS = 6f;
    public const float INSET = 2f;

    private SceneObject? _bars;
    private BaseViewController? _view;

    public SceneObject? Target { get; private set; }

    /// <summary>The player used a pointer when the frame last looked: the next key only shows the focus, not moves it.</summary>
    public bool PointerInUse { get; private set; }

    /// <summary>True while the frame is drawn.</summary>
    public bool IsShown => _bars is { ActiveInHierarchy: true };

    public static FocusRing Create(BaseViewController view)
    {
        var node = new SceneObject(NAME, view.SceneObject).Stretch();
        var ring = node.AddComponent<FocusRing>();
        ring._view = view;
        ring._bars = ViewKit.Fill("Bars", node);
        Frame(ring._bars, THICKNESS);
        return ring;
    }

    /// <summary>Moves the frame onto a control (drawn above it), or parks it on the view for none.</summary>
    public void Follow(SceneObject? target)
    {
        Target = target;
        SceneObject.SetParent(target ?? _view?.SceneObject);
        // Round a control in a clipped list the frame goes just inside it, where the clip cannot cut it.
        if (_bars != null)
        {
            var outset = target?.GetComponentInParent<ClipRect>() != null ? -INSET : OUTSET;
            _bars.SizeDelta = new Vector2(2f * outset, 2f * outset);
        }

        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        PointerInUse = Runtime.GetSystem<InputRouter>() is not { LastDevice: not InputDevice.Pointer };
        // The frame hangs from its target, so it goes when the target does.
        _bars?.SetActive(Target != null && _view is { IsKeyTarget: true });
    }

    /// <summary>Four bars of the accent colour along the inside of a rect's edges; they take no input.</summary>
    public static void Frame(SceneObject parent, float thickness)
    {
        Bar(parent, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, thickness));
        Bar(parent, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, thickness));
        Bar(parent, Vector2.Zero, new Vector2(0f, 1f), new Vector2(thickness, 0f));
        Bar(parent, new Vector2(1f, 0f), Vector2.One, new Vector2(thickness, 0f));
    }

    private static void Bar(SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var node = new SceneObject("Bar", parent) { HasRect = true };
        node.AnchorMin = anchorMin;
        node.AnchorMax = anchorMax;
        node.Pivot = new Vector2(anchorMin.X == anchorMax.X ? anchorMin.X : 0.5f, anchorMin.Y == anchorMax.Y ? anchorMin.Y : 0.5f);
        node.AnchoredPosition = Vector2.Zero;
        node.SizeDelta = size;
        ViewKit.Paint(node, ThemeToken.Accent, takesInput: false);
    }
}
