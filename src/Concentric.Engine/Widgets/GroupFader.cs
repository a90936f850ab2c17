namespace Concentric.Engine;

/// <summary>Alpha, interactability and input blocking for a whole subtree; multiplied down the tree.</summary>
public class GroupFader : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksInput { get; set; } = true;
}
