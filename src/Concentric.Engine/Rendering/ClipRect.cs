namespace Concentric.Engine;

/// <summary>Clips what its object's subtree draws, and where it can be hit, to the object's rect.</summary>
public class ClipRect : Component
{
}
