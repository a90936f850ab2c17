namespace Concentric.Engine;

/// <summary>One widget in draw order, with what its ancestors impose on it.</summary>
public struct DrawItem
{
    public Component Widget;

    /// <summary>Product of the group faders' alphas above and on the widget's object.</summary>
    public float Alpha;

    /// <summary>False when a fader above says the subtree does not respond.</summary>
    public bool Interactable;

    /// <summary>False when a fader above lets pointer input pass through.</summary>
    public bool BlocksInput;

    public bool HasClip;

    public Rect Clip;

    internal int SortingOrder;

    internal int Layer;

    internal int Sequence;
}
