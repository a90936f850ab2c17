using System.Numerics;

namespace Concentric.Engine;

/// <summary>One live particle, in canvas units.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}
