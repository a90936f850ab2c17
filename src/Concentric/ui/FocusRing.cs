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

    private SceneObject? _bars;
    private BaseViewController? _view;

    public SceneObject? Target { get; private set; }

    /// <summary>True while the frame is drawn.</summary>
    public bool IsShown => _bars is { ActiveInHierarchy: true };

    public static FocusRing Create(BaseViewController view)
    {
        var node = new SceneObject(NAME, view.SceneObject).Stretch();
        var ring = node.AddComponent<FocusRing>();
        ring._view = view;
        ring._bars = ViewKit.Fill("Bars", node);
        ring._bars.SizeDelta = new Vector2(2f * OUTSET, 2f * OUTSET);
        Bar(ring._bars, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, THICKNESS));
        Bar(ring._bars, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, THICKNESS));
        Bar(ring._bars, Vector2.Zero, new Vector2(0f, 1f), new Vector2(THICKNESS, 0f));
        Bar(ring._bars, new Vector2(1f, 0f), Vector2.One, new Vector2(THICKNESS, 0f));
        ring._bars.SetActive(false);
        return ring;
    }

    /// <summary>Moves the frame onto a control (drawn above it), or parks it on the view for none.</summary>
    public void Follow(SceneObject? target)
    {
        Target = target;
        SceneObject.SetParent(target ?? _view?.SceneObject);
        SceneObject.Stretch();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var shown = Target != null && !Target.IsDestroyed && _view != null && _view.IsKeyTarget;
        if (_bars != null && _bars.ActiveSelf != shown)
        {
            _bars.SetActive(shown);
        }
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
