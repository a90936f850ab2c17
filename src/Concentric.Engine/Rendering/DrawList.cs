using System.Numerics;

namespace Concentric.Engine;

/// <summary>
/// The widgets of the loaded scenes in the order they are drawn: the active scene, then the objects
/// that survive scene loads; inside, tree order (sibling order is draw order). A <see cref="Canvas"/> whose
/// sorting order differs from the one around it starts a layer; layers draw in ascending sorting order,
/// equal orders in the order they were met. A canvas of the same order draws in place.
/// The input router hits the same list from the top down, so what is drawn on top takes the pointer.
/// </summary>
public sealed class DrawList
{
    // A cached delegate: sorting through an IComparer would wrap it in a new one every frame.
    private static readonly Comparison<DrawItem> _order = CompareItems;
    private DrawItem[] _items = new DrawItem[256];
    private int _layerCount;

    public int Count { get; private set; }

    public ref DrawItem this[int index] => ref _items[index];

    public void Collect(EngineRuntime runtime)
    {
        Count = 0;
        _layerCount = 1;
        var state = new WalkState { Alpha = 1f, Interactable = true, BlocksInput = true, SortingOrder = 0, Layer = 0 };
        WalkRoots(runtime.Scenes.ActiveScene.RootList, state);
        WalkRoots(runtime.Scenes.Survivors.RootList, state);
        _items.AsSpan(0, Count).Sort(_order);
    }

    /// <summary>The axis-aligned rect of an object on the canvas, and its rotation in degrees.</summary>
    public static Rect WorldRect(SceneObject node, out float rotation)
    {
        var matrix = node.LocalToWorld;
        var local = node.LocalRect;
        var center = Vector2.Transform(local.Center, matrix);
        var scaleX = MathF.Sqrt(matrix.M11 * matrix.M11 + matrix.M12 * matrix.M12);
        var scaleY = MathF.Sqrt(matrix.M21 * matrix.M21 + matrix.M22 * matrix.M22);
        rotation = MathF.Atan2(matrix.M12, matrix.M11) * (180f / MathF.PI);
        var width = local.Width * scaleX;
        var height = local.Height * scaleY;
        return new Rect(center.X - width / 2f, center.Y - height / 2f, width, height);
    }

    private struct WalkState
    {
        public float Alpha;
        public bool Interactable;
        public bool BlocksInput;
        public bool HasClip;
        public Rect Clip;
        public int SortingOrder;
        public int Layer;
    }

    private void WalkRoots(List<SceneObject> roots, WalkState state)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], state);
        }
    }

    private void Walk(SceneObject node, WalkState state)
    {
        // An object destroyed this frame goes at the frame's end, after drawing: it must not show meanwhile.
        if (!node.ActiveSelf || node.IsDestroyed || node.IsPendingDestroy)
        {
            return;
        }

        var components = node.ComponentList;
        var widgetsFrom = Count;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            switch (component)
            {
                case GroupFader fader:
                    state.Alpha *= fader.Alpha;
                    state.Interactable &= fader.Interactable;
                    state.BlocksInput &= fader.BlocksInput;
                    break;
                case Canvas canvas when canvas.SortingOrder != state.SortingOrder:
                    state.SortingOrder = canvas.SortingOrder;
                    state.Layer = _layerCount++;
                    break;
                case Image or Text or ParticleEmitter:
                    Add(component);
                    break;
            }
        }

        // A fader or canvas listed after a widget on the same object still applies to it.
        for (var i = widgetsFrom; i < Count; i++)
        {
            ref var item = ref _items[i];
            item.Alpha = state.Alpha;
            item.Interactable = state.Interactable;
            item.BlocksInput = state.BlocksInput;
            item.HasClip = state.HasClip;
            item.Clip = state.Clip;
            item.SortingOrder = state.SortingOrder;
            item.Layer = state.Layer;
        }

        if (node.GetComponent<ClipRect>() is { IsActiveAndEnabled: true })
        {
            var rect = WorldRect(node, out _);
            state.Clip = state.HasClip ? Intersect(state.Clip, rect) : rect;
            state.HasClip = true;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], state);
        }
    }

    private void Add(Component widget)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count] = new DrawItem { Widget = widget, Sequence = Count };
        Count++;
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.Right, b.Right);
        var bottom = MathF.Min(a.Bottom, b.Bottom);
        return new Rect(x, y, MathF.Max(0f, right - x), MathF.Max(0f, bottom - y));
    }

    private static int CompareItems(DrawItem a, DrawItem b)
    {
        var order = a.SortingOrder.CompareTo(b.SortingOrder);
        if (order != 0)
        {
            return order;
        }

        var layer = a.Layer.CompareTo(b.Layer);
        return layer != 0 ? layer : a.Sequence.CompareTo(b.Sequence);
    }
}
