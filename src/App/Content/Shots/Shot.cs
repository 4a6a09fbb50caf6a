using System.Numerics;

namespace Hollowmere.App.Content.Shots;

/// <summary>
/// An animated render: what stands on the stage (<see cref="Build"/>) and where everything is at a
/// time (<see cref="Pose"/>). A shot with <see cref="cube"/> is rendered as six faces around the
/// eye for a 360-degree clip.
/// </summary>
public abstract class Shot
{
    public abstract string name { get; }
    public abstract float seconds { get; }
    public virtual int width => 1280;
    public virtual int height => 720;
    public virtual int framesPerSecond => 30;
    /// <summary>Six faces of this many pixels, laid out 3 by 2 (right, left, up / down, front, back).</summary>
    public virtual bool cube => false;
    public virtual int faceSize => 480;

    public abstract void Build(Stage stage);
    public abstract void Pose(Stage stage, float t);

    public int frameCount => (int)MathF.Round(seconds * framesPerSecond);
    public (int width, int height) frameSize => cube ? (faceSize * 3, faceSize * 2) : (width, height);

    // --- timing helpers --------------------------------------------------------------------

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, smooth between.</summary>
    protected static float Smooth(float from, float to, float t)
    {
        float x = Math.Clamp((t - from) / (to - from), 0f, 1f);
        return x * x * (3 - 2 * x);
    }

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, accelerating (a fall, a lunge).</summary>
    protected static float Fall(float from, float to, float t)
    {
        float x = Math.Clamp((t - from) / (to - from), 0f, 1f);
        return x * x * x;
    }

    protected static float Lerp(float a, float b, float x) => a + (b - a) * x;
    protected static Vector3 Lerp(Vector3 a, Vector3 b, float x) => a + (b - a) * x;
    protected static Quaternion Euler(float x, float y, float z) => Rotations.Euler(x, y, z);

    /// <summary>A smooth wander in -1..1 (breathing, swaying, tremor), different for each seed.</summary>
    protected static float Wander(float t, float rate, int seed) =>
        (Mathf.PerlinNoise(t * rate + seed * 17.3f, seed * 3.1f) - 0.5f) * 2f;

    /// <summary>A jolt at <paramref name="at"/>: 1 for a tenth of a second, falling back to 0.</summary>
    protected static float Spike(float at, float t) => t < at ? 0f : MathF.Exp(-(t - at) * 14f);

    /// <summary>A failing bulb: mostly steady, now and then a dip.</summary>
    protected static float Flicker(float t, int seed)
    {
        float n = Mathf.PerlinNoise(t * 9f, seed * 5.7f);
        return n < 0.32f ? 0.35f + n : 1f - 0.15f * Mathf.PerlinNoise(t * 3f, seed);
    }
}
