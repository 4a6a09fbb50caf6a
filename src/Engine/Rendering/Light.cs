namespace Hollowmere.Engine.Rendering;

public enum LightType { Spot, Point, Directional }

/// <summary>
/// A lamp. The lit shader uses the strongest enabled spot light (the torch): its colour,
/// <see cref="intensity"/>, <see cref="range"/> and cone.
/// </summary>
public sealed class Light : Component
{
    private static readonly List<Light> enabledLights = new();

    public LightType type = LightType.Spot;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    /// <summary>Full angle of the cone in degrees.</summary>
    public float spotAngle = 60f;

    public static List<Light> enabledList => enabledLights;

    public override void OnEnable()
    {
        if (!enabledLights.Contains(this)) enabledLights.Add(this);
    }

    public override void OnDisable() => enabledLights.Remove(this);
    public override void OnDestroy() => enabledLights.Remove(this);

    /// <summary>The spot light with the highest intensity in the current world, or null.</summary>
    public static Light? strongestSpot
    {
        get
        {
            Light? best = null;
            foreach (var l in enabledLights)
            {
                if (l.isDestroyed || !l.isActiveAndEnabled || l.type != LightType.Spot || l.gameObject.world != World.Current) continue;
                if (best is null || l.intensity > best.intensity) best = l;
            }
            return best;
        }
    }
}
