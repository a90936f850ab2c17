/*
 * Links objects into a tree by a parent reference and an ordered child list; an object without a
 * parent is kept in its scene's root list instead. Construction needs a current EngineRuntime and
 * places the object in the active scene or the parent's. Reparenting and SetActive record the
 * effective active state, make the change, then report to the runtime through OnActiveChanged.
 * World values are worked out at each read by walking up the parents, so nothing has to be
 * invalidated. HasRect decides which of two fields stores the position.
 */
using System.Numerics;

namespace Concentric.Engine;

/// <summary>
/// A node of the scene tree: name, active flag, parent and ordered children (sibling order is draw
/// order), a 2D transform and an optional rect layout, and the components added to it.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private readonly EngineRuntime _runtime;
    private SceneObject? _parent;
    private bool _activeSelf = true;
    /// <summary>
    /// Used only while _hasRect is false; with a rect the position is kept in _anchoredPosition.
    /// </summary>
    private Vector2 _localPosition;
    private Vector2 _localScale = Vector2.One;
    private float _localRotation;
    private bool _hasRect;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta;

    public SceneObject(string name, SceneObject? parent = null)
    {
        _runtime = EngineRuntime.Current ?? throw new InvalidOperationException("No engine runtime is running.");
        Name = name;
        Id = _runtime.NextObjectId();
        Scene = _runtime.Scenes.ActiveScene;
        if (parent != null)
        {
            // SetParent first takes the object out of the root list because _parent is still null;
            // it was not added there yet, and List.Remove then does nothing.
            SetParent(parent);
        }
        else
        {
            Scene.AddRoot(this);
        }
    }

    public string Name { get; set; }

    /// <summary>Unique for the whole run; never reused.</summary>
    public long Id { get; }

    public EngineRuntime Runtime => _runtime;

    /// <summary>The scene whose root list holds this object's root.</summary>
    public Scene Scene { get; internal set; }

    public bool HiddenFromTools { get; set; }

    public bool IsDestroyed { get; internal set; }

    public bool IsPendingDestroy { get; internal set; }

    /// <summary>Free-form tag used by content and tests to find objects.</summary>
    public string? Tag { get; set; }

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// One inactive ancestor makes the whole subtree inactive, whatever the flags below it say.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && (_parent == null || _parent.ActiveInHierarchy);

    public SceneObject Root
    {
        get
        {
            var node = this;
            while (node._parent != null)
            {
                node = node._parent;
            }

            return node;
        }
    }

    // ---- hierarchy ----

    public void SetParent(SceneObject? parent, bool worldPositionStays = false)
    {
        // Setting the same parent again keeps the sibling order and sends no notification.
        if (parent == _parent)
        {
            return;
        }

        // A cycle would keep the upward walks in Root, ActiveInHierarchy and LocalToWorld from
        // ending.
        if (parent != null && (parent == this || parent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        }

        // Both values are read through _parent, so they must be taken before the link changes.
        var world = Position;
        var wasActive = ActiveInHierarchy;
        if (_parent != null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }

        _parent = parent;
        if (parent != null)
        {
            // The object becomes the last sibling and so is drawn last among them.
            parent._children.Add(this);
            SetSceneRecursive(parent.Scene);
        }
        else
        {
            // An object that loses its parent stays in its current scene, at the end of the root
            // list.
            Scene.AddRoot(this);
        }

        // Without the flag the stored local value is kept and the object moves. With no rects,
        // scale or rotation, a child at (10, 0) under a parent at (100, 0) goes from world (110,
        // 0) to (10, 0) when it becomes a root; with the flag it stays at (110, 0). Rotation and
        // scale keep their local values either way.
        if (worldPositionStays)
        {
            Position = world;
        }

        // Comes last, so the runtime sees the final tree, scene and position.
        _runtime.OnActiveChanged(this, wasActive);
    }

    /// <summary>
    /// Starts at the parent, so an object is not its own descendant; SetParent tests that case
    /// separately.
    /// </summary>
    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var node = _parent; node != null; node = node._parent)
        {
            if (node == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Searches the list on each read; -1 when the object is in neither list, as after
    /// DetachForDestroy.
    /// </summary>
    public int SiblingIndex => _parent != null ? _parent._children.IndexOf(this) : Scene.RootList.IndexOf(this);

    /// <summary>
    /// The index applies to the list after the object was taken out. In [A, B, C], moving A to 1
    /// gives [B, A, C]; int.MaxValue is clamped to 2 and puts A at the end.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        var list = _parent != null ? _parent._children : Scene.RootList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public SceneObject? FindChild(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            // Takes the first match in sibling order and does not go back: with two children named
            // A, the path "A/B" gives null if only the second one has a B. Inactive children match
            // too.
            foreach (var child in node._children)
            {
                if (child.Name == part && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            node = next;
        }

        return node;
    }

    /// <summary>The first active object of any loaded scene with this name, depth first.</summary>
    public static SceneObject? Find(string name) => EngineRuntime.Current?.Scenes.FindActive(name);

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        // Sent under an inactive parent as well, where the effective state is false both before
        // and after.
        _runtime.OnActiveChanged(this, wasActive);
    }

    /// <summary>Keeps this object's tree alive when another scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        // Goes through the root because a scene lists only roots and MoveToScene ignores an object
        // that has a parent.
        Root.MoveToScene(_runtime.Scenes.Survivors);
    }

    internal void MoveToScene(Scene scene)
    {
        if (_parent != null || Scene == scene)
        {
            return;
        }

        // Must run before SetSceneRecursive, which overwrites the Scene whose list still holds
        // this object.
        Scene.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene.AddRoot(this);
    }

    /// <summary>
    /// Each node stores its scene, so the whole subtree has to be updated.
    /// </summary>
    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in _children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    /// <summary>
    /// Takes the object out of the list that holds it but leaves its children attached and its
    /// Scene set.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    internal List<Component> ComponentList => _components;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)_runtime.AttachComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        }

        // The type also needs a public parameterless constructor; CreateInstance throws
        // MissingMethodException without one.
        return _runtime.AttachComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Returns the first match in the order of the component list. T may be an interface or a base
    /// class.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }

        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Looks at the ancestors too, so a search from an object under an inactive parent finds
        // nothing unless includeInactive is set.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Begins with this object itself and ignores the active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = this; node != null; node = node._parent)
        {
            var found = node.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectComponents(result, includeInactive);
        return result;
    }

    /// <summary>
    /// Adds an object's own components before those of its children, all into the one list passed
    /// down; an inactive object ends the search of its branch.
    /// </summary>
    private void CollectComponents<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                result.Add(match);
            }
        }

        foreach (var child in _children)
        {
            child.CollectComponents(result, includeInactive);
        }
    }

    // ---- transform ----

    public Vector2 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Rotation about the screen normal, in degrees, clockwise on the y-down canvas.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    /// <summary>Position of the pivot in the parent's space (derived from the anchors for rect layout).</summary>
    public Vector2 LocalPosition
    {
        get => _hasRect ? AnchorReference() + _anchoredPosition : _localPosition;
        set
        {
            if (_hasRect)
            {
                // Inverse of the getter: the anchor point is subtracted so that reading gives the
                // value back.
                _anchoredPosition = value - AnchorReference();
            }
            else
            {
                _localPosition = value;
            }
        }
    }

    /// <summary>
    /// Points are row vectors, so the factors apply from left to right. With scale 2, rotation 90
    /// and position (10, 0), the point (1, 0) becomes (2, 0), then (0, 2), then (10, 2).
    /// </summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_localScale)
        * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
        * Matrix3x2.CreateTranslation(LocalPosition);

    /// <summary>
    /// Own matrix first, then the parent's; swapping them would apply the parent's transform before
    /// this one.
    /// </summary>
    public Matrix3x2 LocalToWorld => _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;

    /// <summary>
    /// A zero scale anywhere up the chain leaves no inverse, and the identity is used instead of
    /// throwing.
    /// </summary>
    public Matrix3x2 WorldToLocal => Matrix3x2.Invert(LocalToWorld, out var inverse) ? inverse : Matrix3x2.Identity;

    /// <summary>World (canvas) position of the pivot.</summary>
    public Vector2 Position
    {
        get => _parent == null ? LocalPosition : Vector2.Transform(LocalPosition, _parent.LocalToWorld);
        set => LocalPosition = _parent == null ? value : Vector2.Transform(value, _parent.WorldToLocal);
    }

    /// <summary>Product of the scales from the root down to this object.</summary>
    public Vector2 WorldScale => _parent == null ? _localScale : _localScale * _parent.WorldScale;

    // ---- rect layout ----

    /// <summary>True when the position and size follow the anchors inside the parent's rect.</summary>
    public bool HasRect
    {
        get => _hasRect;
        set
        {
            if (_hasRect == value)
            {
                return;
            }

            // Read under the old flag and written back under the new one, which carries the
            // position over to the other field. A root at (450, 300) on an 800 by 600 canvas with
            // centred anchors gets the anchored position (50, 0) and does not move.
            var local = LocalPosition;
            _hasRect = value;
            LocalPosition = local;
        }
    }

    /// <summary>
    /// A fraction of the parent's size, with no range check. Changing an anchor leaves the anchored
    /// position and size delta alone, so the rect moves or changes size.
    /// </summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    /// <summary>
    /// A fraction of this object's own size; it is also the point that scale and rotation act
    /// about.
    /// </summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    public Vector2 AnchoredPosition
    {
        get => _hasRect ? _anchoredPosition : _localPosition;
        set
        {
            if (_hasRect)
            {
                _anchoredPosition = value;
            }
            else
            {
                _localPosition = value;
            }
        }
    }

    /// <summary>Size added to the span of the anchors; the whole size when the anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>
    /// With anchors from 0 to 1 in a parent 800 wide, a size delta of -20 gives a width of 780, and
    /// setting 780 stores -20 again. Without a rect the delta is the size.
    /// </summary>
    public Vector2 Size
    {
        get => _hasRect ? (_anchorMax - _anchorMin) * ParentSize + _sizeDelta : _sizeDelta;
        set => _sizeDelta = _hasRect ? value - (_anchorMax - _anchorMin) * ParentSize : value;
    }

    /// <summary>The rect in this object's own space: the pivot at the origin.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            // A centred pivot and a size of 100 by 40 give a rect that starts at (-50, -20).
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Makes this a rect that fills its parent.</summary>
    public SceneObject Stretch()
    {
        // Must come first: on a change the HasRect setter writes _anchoredPosition to hold the old
        // place, which would undo the zero set below.
        HasRect = true;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>Makes this a rect of fixed size anchored at one point of the parent.</summary>
    public SceneObject Anchor(Vector2 anchor, Vector2 size, Vector2 anchoredPosition, Vector2? pivot = null)
    {
        HasRect = true;
        _anchorMin = anchor;
        _anchorMax = anchor;
        // Using the anchor as pivot keeps the rect inside the parent's edge: anchor (1, 1) with no
        // offset puts its bottom-right corner on the parent's.
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        _anchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>
    /// Roots are laid out in the canvas. A parent without a rect counts with its plain size delta,
    /// zero unless it was set.
    /// </summary>
    private Vector2 ParentSize => _parent?.Size ?? _runtime.CanvasSize;

    private Vector2 ParentPivot => _parent?._pivot ?? Vector2.Zero;

    /// <summary>
    /// Finds the anchor point in the parent's space, whose origin is the parent's pivot. In a
    /// parent 200 wide with pivot 0.5, anchors 0.25 and 0.75 lie at -50 and 50, and this object's
    /// pivot picks the point between them: 0 gives -50, 0.5 gives 0.
    /// </summary>
    private Vector2 AnchorReference()
    {
        var parentSize = ParentSize;
        var min = (_anchorMin - ParentPivot) * parentSize;
        var max = (_anchorMax - ParentPivot) * parentSize;
        return min + (max - min) * _pivot;
    }

    public override string ToString() => Name;
}
