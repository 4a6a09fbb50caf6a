using System.Numerics;

namespace Hollowmere.Engine.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Seconds the particle lives in all.</summary>
    public float startLifetime;
    /// <summary>Seconds left; the particle dies at 0.</summary>
    public float remainingLifetime;
    public float size;
    public Color color;
    /// <summary>0 to 1: how far it has faded in (young) or not yet faded out (old).</summary>
    public float fade;
    /// <summary>Phase of its own wobble, so particles do not sway in step.</summary>
    public float phase;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float age01 => startLifetime > 0 ? 1f - remainingLifetime / startLifetime : 1f;
}
