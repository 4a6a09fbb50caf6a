using System.Numerics;
using Hollowmere.Platform.Rendering;
using EngineColor = Hollowmere.Engine.Rendering.Color;

namespace Hollowmere.Platform.Camera;

/// <summary>
/// Fine dust hanging in the bedroom's air round the player, seen only where the torch's beam
/// catches it. The motes fill a box that follows the eye, but each keeps its place in the room
/// (the box wraps round as the player walks, so there is always dust near and none is seen to
/// jump); they drift on a slow draught, each wandering a little on its own, and the air the
/// player walks through is stirred along behind them. A mote's light is the torch's: the beam's
/// cone and its edge, its fall with distance, and nothing at all with the torch off. The room
/// hides what lies behind its walls and its solid furniture.
/// </summary>
public sealed class TorchDust
{
    /// <summary>The side of the box of air round the eye that holds the dust, metres.</summary>
    public const float Reach = 3.2f;
    /// <summary>Beyond this distance from the torch a mote is too faint to see, metres.</summary>
    public const float FadeDistance = 2.6f;
    /// <summary>Nearer than this a mote would be a blur across the lens: it is not drawn, metres.</summary>
    public const float Nearest = 0.3f;
    public const int Count = 700;

    // A very slow draught from the window (at -z) into the room, a little downward, metres a second.
    private static readonly Vector3 draught = new(0.012f, -0.004f, 0.02f);
    // How much of the walking player's speed the air takes up, and how fast it catches up and settles.
    private const float Stirring = 0.12f, StirSettle = 1.5f;
    private const float MoteSize = 0.008f, Gain = 2.2f;

    private readonly Vector3[] home = new Vector3[Count];
    private readonly Vector4[] wander = new Vector4[Count];   // phase x, y, z and speed
    private readonly Vector3[] place = new Vector3[Count];
    private readonly List<LitMote> lit = new(Count);
    private Vector3 stirred, stirVelocity, lastEye;
    private float lastTime;
    private bool started;

    public TorchDust(int seed = 17)
    {
        var random = new Random(seed);
        for (int i = 0; i < Count; i++)
        {
            home[i] = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * Reach;
            wander[i] = new Vector4(random.NextSingle() * 6.283f, random.NextSingle() * 6.283f, random.NextSingle() * 6.283f, 0.15f + 0.35f * random.NextSingle());
        }
    }

    /// <summary>The motes the torch lights this frame, ready to draw (their light already in their colour).</summary>
    public IReadOnlyList<LitMote> lightedMotes => lit;

    /// <summary>Where mote <paramref name="index"/> (0 to <see cref="Count"/> − 1) hung at the last update, lit or not.</summary>
    public Vector3 Place(int index) => place[index];

    /// <summary>
    /// Moves the dust on to <paramref name="time"/> (seconds) with the player's eye at
    /// <paramref name="eye"/>, and gathers the motes <paramref name="torch"/> lights.
    /// </summary>
    public void Update(float time, Vector3 eye, in SpotLightSetting torch)
    {
        float dt = started ? Math.Clamp(time - lastTime, 0f, 0.1f) : 0f;
        // The air behind a walking player follows them a little and comes to rest again.
        var walk = started && dt > 0 ? (eye - lastEye) / dt : Vector3.Zero;
        walk.Y = 0;
        if (walk.Length() > 5f) walk = Vector3.Zero;   // a jump of the view, not a walk
        stirVelocity += (walk * Stirring - stirVelocity) * Math.Clamp(dt * StirSettle, 0f, 1f);
        stirred += stirVelocity * dt;
        (lastTime, lastEye, started) = (time, eye, true);

        lit.Clear();
        var corner = eye - new Vector3(Reach / 2);
        var direction = Vector3.Normalize(torch.direction);
        float half = torch.spotAngle * 0.5f * MathF.PI / 180f;
        float cosOuter = MathF.Cos(half), cosInner = MathF.Cos(half * 0.75f);
        float strength = torch.intensity / VirtualRoomCamera.TorchIntensity;
        var shift = draught * time + stirred;
        for (int i = 0; i < Count; i++)
        {
            var w = wander[i];
            float s = w.W * time;
            var drift = new Vector3(MathF.Sin(s + w.X), MathF.Sin(s * 0.7f + w.Y), MathF.Sin(s * 0.9f + w.Z)) * 0.04f;
            var p = corner + Wrap(home[i] + shift + drift - corner);
            place[i] = p;
            if (torch.intensity <= 0f) continue;
            float light = Brightness(p, torch.position, direction, cosOuter, cosInner) * strength;
            // Dust beyond a wall or behind the bed or the wardrobe is not seen (the motes are laid
            // over the room's picture with nothing to hide them).
            if (light < 0.01f || RoomSight.Hides(eye, p)) continue;
            // A mote turns as it drifts, catching the light and losing it.
            float glint = 0.55f + 0.45f * MathF.Sin(time * (0.8f + w.W * 3f) + w.X * 3f);
            float k = MathF.Min(1f, light * glint * Gain);
            lit.Add(new LitMote(p, MoteSize * (0.7f + w.W), new EngineColor(torch.color.r * k, torch.color.g * k, torch.color.b * k, 1f)));
        }
    }

    /// <summary>
    /// How brightly the torch at <paramref name="torch"/> shining along <paramref name="direction"/>
    /// lights a mote at <paramref name="mote"/>, 0..1: full on its axis near by, fading out at
    /// the cone's edge (between the two cosines), with distance and very close to the lens.
    /// </summary>
    public static float Brightness(Vector3 mote, Vector3 torch, Vector3 direction, float cosOuter, float cosInner)
    {
        var to = mote - torch;
        float d = to.Length();
        if (d < Nearest || d >= FadeDistance) return 0f;
        float along = Vector3.Dot(to / d, direction);
        float cone = Smooth(cosOuter, cosInner, along);
        float fade = 1f - d / FadeDistance;
        float near = Smooth(Nearest, Nearest * 2f, d);
        return cone * fade * fade * near;
    }

    private static Vector3 Wrap(Vector3 v) => new(Wrap(v.X), Wrap(v.Y), Wrap(v.Z));
    private static float Wrap(float x) => x - MathF.Floor(x / Reach) * Reach;

    private static float Smooth(float from, float to, float x)
    {
        float k = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return k * k * (3f - 2f * k);
    }
}
