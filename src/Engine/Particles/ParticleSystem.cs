using System.Numerics;

namespace Hollowmere.Engine.Particles;

/// <summary>
/// A small particle system: a box around the object emits particles at a rate, each with a
/// lifetime, a start speed in a direction with some spread, a size and a colour; gravity, drag,
/// a wobble and a fade over life move and shape them. Simulated in world space, one step a frame,
/// headless. Playing means emitting; <see cref="Stop"/> ends emission and lets the living
/// particles fly on; <see cref="Clear"/> removes them.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly List<ParticleSystem> enabledSystems = new();

    public bool playOnAwake = true;
    /// <summary>Particles born per second while emitting.</summary>
    public float emissionRate = 20f;
    public int maxParticles = 400;
    public float startLifetime = 5f;
    /// <summary>Each particle's lifetime is <see cref="startLifetime"/> times 1 ± this.</summary>
    public float lifetimeSpread = 0.3f;
    public float startSpeed = 0.3f;
    /// <summary>Direction of the start velocity (world space); the spread turns it at random.</summary>
    public Vector3 direction = new(0, -1, 0);
    /// <summary>0 all along <see cref="direction"/>, 1 any direction.</summary>
    public float directionSpread = 0.3f;
    public float startSize = 0.05f;
    public float sizeSpread = 0.3f;
    public Color startColor = Color.white;
    /// <summary>The colour particles turn to as they age.</summary>
    public Color endColor = Color.white;
    /// <summary>Size of the emitting box, centred on the object.</summary>
    public Vector3 shapeBoxSize = new(4, 0.2f, 4);
    public Vector3 gravity = Vector3.Zero;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float drag;
    /// <summary>Sideways sway of each particle, world units per second.</summary>
    public float wobble;
    public float wobbleFrequency = 1f;
    /// <summary>Fade in over the first and out over the last part of life (0 to 0.5).</summary>
    public float fadeFraction = 0.2f;
    /// <summary>Seed of this system's own random numbers (0: from the object), so the game's stream stays untouched.</summary>
    public int randomSeed;

    [NonSerialized] private Particle[] particles = Array.Empty<Particle>();
    [NonSerialized] private int count;
    [NonSerialized] private float emitDebt;
    [NonSerialized] private Random? random;

    public bool isEmitting { get; private set; }
    public bool isPlaying => isEmitting || count > 0;
    public int particleCount => count;
    /// <summary>The living particles, oldest first.</summary>
    public ReadOnlySpan<Particle> liveParticles => particles.AsSpan(0, count);

    /// <summary>Systems on active objects, for the renderer.</summary>
    public static List<ParticleSystem> enabledList => enabledSystems;

    public override void Awake()
    {
        random = new Random(randomSeed != 0 ? randomSeed : GetInstanceID());
        particles = new Particle[Math.Max(1, maxParticles)];
    }

    public override void OnEnable()
    {
        if (!enabledSystems.Contains(this)) enabledSystems.Add(this);
        if (playOnAwake) Play();
    }

    public override void OnDisable() => enabledSystems.Remove(this);
    public override void OnDestroy() => enabledSystems.Remove(this);

    public void Play() => isEmitting = true;

    /// <summary>Stops emitting; the particles alive keep flying until their life ends.</summary>
    public void Stop()
    {
        isEmitting = false;
        emitDebt = 0f;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    public override void Update() => Simulate(Time.deltaTime);

    /// <summary>One step of the simulation: age, move, die, then emit.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        float damping = drag > 0f ? MathF.Max(0f, 1f - drag * deltaTime) : 1f;
        float t = Time.time;
        int alive = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.remainingLifetime -= deltaTime;
            if (p.remainingLifetime <= 0f) continue;
            p.velocity = (p.velocity + gravity * deltaTime) * damping;
            var sway = wobble == 0f ? Vector3.Zero
                : new Vector3(MathF.Sin(t * wobbleFrequency * 6.2831853f + p.phase), 0f, MathF.Cos(t * wobbleFrequency * 5.1f + p.phase * 1.7f)) * wobble;
            p.position += (p.velocity + sway) * deltaTime;
            p.fade = FadeAt(p.age01);
            p.color = ColorAt(p.age01, p.fade);
            if (alive != i) particles[alive] = p;
            alive++;
        }
        count = alive;

        if (!isEmitting) return;
        emitDebt += emissionRate * deltaTime;
        int born = (int)emitDebt;
        emitDebt -= born;
        Emit(born);
    }

    /// <summary>Emits <paramref name="n"/> particles now (as many as there is room for).</summary>
    public void Emit(int n)
    {
        if (random is null) Awake();
        var centre = gameObject.isDestroyed ? Vector3.Zero : transform.position;
        for (int k = 0; k < n && count < particles.Length; k++)
        {
            float life = startLifetime * (1f + lifetimeSpread * Signed());
            var dir = Vector3.Normalize(direction == Vector3.Zero ? Vector3.UnitY : direction);
            if (directionSpread > 0f)
            {
                var r = new Vector3(Signed(), Signed(), Signed());
                dir = Vector3.Normalize(dir + r * directionSpread + new Vector3(0.0001f, 0, 0));
            }
            particles[count++] = new Particle
            {
                position = centre + new Vector3(Signed() * shapeBoxSize.X, Signed() * shapeBoxSize.Y, Signed() * shapeBoxSize.Z) * 0.5f,
                velocity = dir * startSpeed,
                startLifetime = MathF.Max(0.01f, life),
                remainingLifetime = MathF.Max(0.01f, life),
                size = startSize * (1f + sizeSpread * Signed()),
                fade = FadeAt(0f),
                color = ColorAt(0f, FadeAt(0f)),
                phase = (float)random!.NextDouble() * 6.2831853f,
            };
        }
    }

    /// <summary>The fade over life: rising over the first part, falling over the last.</summary>
    private float FadeAt(float age)
    {
        float f = Math.Clamp(fadeFraction, 0f, 0.5f);
        if (f <= 0f) return 1f;
        return Math.Clamp(MathF.Min(age / f, (1f - age) / f), 0f, 1f);
    }

    /// <summary>Colour over life with the fade in its alpha.</summary>
    private Color ColorAt(float age, float fade)
    {
        var c = Color.Lerp(startColor, endColor, age);
        return c.WithAlpha(c.a * fade);
    }

    private float Signed() => (float)random!.NextDouble() * 2f - 1f;
}
