using System.Numerics;

namespace Chipfall.Engine.Drawing;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector2 position;
    public Vector2 velocity;
    public float age;
    public float lifetime;
    public float rotation;
    public float spin;
    public float sizeFactor;
}
