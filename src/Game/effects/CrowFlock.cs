/*
 * Start scatters the crows as children around the object's position and gives each a random
 * horizontal velocity. Update then takes one crow after another, sums its steering, adds that to
 * its velocity, caps the speed and moves it. The crows list and the velocities array share an
 * index, which ties each crow to its own motion. Results are written in place, so a crow later in
 * the loop already reacts to the new positions of the earlier ones.
 */
namespace Effects;

/// <summary>
/// A flock of crows circling above and around the player: each crow steers by the three flocking
/// rules (keep apart, fly along, hold together) plus a pull towards a slowly turning orbit around
/// the flock's spawn point, and always shows its face to the camera.
/// </summary>
public sealed class CrowFlock : Component
{
    public Sprite? crowSprite;
    public Material? crowMaterial;
    public int crowCount = 9;
    public float crowSize = 0.45f;
    public float orbitRadius = 4f;
    public float orbitHeight = 2.2f;
    /// <summary>
    /// Radians per second: at 0.35 a full turn takes about 18 seconds.
    /// </summary>
    public float orbitSpeed = 0.35f;
    public float maxSpeed = 3.2f;
    public float separationDistance = 0.9f;
    public float neighbourDistance = 2.5f;
    public float separationWeight = 2.2f;
    public float alignmentWeight = 0.8f;
    public float cohesionWeight = 0.6f;
    public float orbitWeight = 1.4f;
    public int randomSeed = 7;

    /// <summary>
    /// A destroyed crow keeps its slot and Update skips it; removing an entry would pair later
    /// crows with the wrong velocities.
    /// </summary>
    [NonSerialized] public readonly List<Transform> crows = new();
    [NonSerialized] private Vector3[] velocities = Array.Empty<Vector3>();
    /// <summary>
    /// World position read once in Start, so moving the object later does not move the orbit.
    /// </summary>
    [NonSerialized] private Vector3 home;
    [NonSerialized] private float orbitAngle;
    [NonSerialized] private Random? random;

    public override void Start()
    {
        // The instance ID makes flocks with equal seeds differ; Signed needs this generator, so it
        // comes first.
        random = new Random(randomSeed + GetInstanceID());
        home = transform.position;
        orbitAngle = (float)random.NextDouble() * MathF.PI * 2f;
        velocities = new Vector3[crowCount];
        for (int i = 0; i < crowCount; i++)
        {
            var crow = new GameObject("Crow " + i, gameObject.world);
            crow.transform.SetParent(transform, false);
            crow.transform.position = home + new Vector3(Signed() * 2f, orbitHeight + Signed(), Signed() * 2f);
            crow.transform.localScale = new Vector3(crowSize, crowSize, crowSize);
            var sprite = crow.AddComponent<SpriteRenderer>();
            sprite.sprite = crowSprite;
            if (crowMaterial) sprite.sharedMaterial = crowMaterial;
            crows.Add(crow.transform);
            velocities[i] = new Vector3(Signed(), 0, Signed()) * maxSpeed * 0.5f;
        }
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f || crows.Count == 0) return;
        orbitAngle += orbitSpeed * dt;
        var camera = Camera.main;
        for (int i = 0; i < crows.Count; i++)
        {
            var crow = crows[i];
            if (!crow) continue;
            var p = crow.position;
            Vector3 separation = Vector3.Zero, alignment = Vector3.Zero, centre = Vector3.Zero;
            int neighbours = 0;
            for (int j = 0; j < crows.Count; j++)
            {
                if (j == i || !crows[j]) continue;
                var d = p - crows[j].position;
                float distance = d.Length();
                // The push has length 1/distance: 2 at 0.5 apart, about 1.1 at 0.9. Crows at
                // nearly the same point are skipped, as the division would blow up.
                if (distance < separationDistance && distance > 1e-4f) separation += d / (distance * distance);
                if (distance < neighbourDistance)
                {
                    alignment += velocities[j];
                    centre += crows[j].position;
                    neighbours++;
                }
            }
            var steer = separation * separationWeight;
            // A crow with no neighbours has no averages to divide out and follows only the orbit.
            if (neighbours > 0)
            {
                steer += (alignment / neighbours - velocities[i]) * alignmentWeight;
                steer += (centre / neighbours - p) * cohesionWeight;
            }
            // Each crow aims at its own point of the orbit, so the flock strings out around the player.
            float angle = orbitAngle + i * (MathF.PI * 2f / crows.Count) * 0.35f;
            // With nine crows, successive targets lie 40 * 0.35 = 14 degrees apart, so the flock
            // spans 112 degrees. The sine shifts the height by up to 0.6, out of step between
            // crows.
            var target = home + new Vector3(MathF.Cos(angle) * orbitRadius, orbitHeight + MathF.Sin(angle * 2.3f + i) * 0.6f, MathF.Sin(angle) * orbitRadius);
            steer += (target - p) * orbitWeight;

            var v = velocities[i] + steer * dt;
            float speed = v.Length();
            // Scaling the whole vector caps the speed but keeps the direction.
            if (speed > maxSpeed) v *= maxSpeed / speed;
            velocities[i] = v;
            crow.position = p + v * dt;
            if (camera is not null)
            {
                // Face the camera: a sprite shows its face towards -z.
                crow.rotation = camera.transform.rotation;
                var local = crow.localScale;
                float flip = Vector3.Dot(v, camera.transform.right) < 0 ? -1f : 1f;
                // Taking the absolute width first keeps the mirroring from toggling every frame
                // while a crow flies left.
                crow.localScale = new Vector3(MathF.Abs(local.X) * flip, local.Y, local.Z);
            }
        }
    }

    private float Signed() => (float)random!.NextDouble() * 2f - 1f;
}
