namespace Effects;

/// <summary>
/// Shakes the camera image: the shake fades in over half a second, wanders with Perlin noise
/// within ±0.025 of the screen size, and fades out over half a second when stopped.
/// </summary>
public sealed class EarthquakeEffect : Component
{
    /// <summary>The world's EarthquakeEffect (a view onto its services; throws naming it when the world has none).</summary>
    public static EarthquakeEffect instance => ServiceContainer.current.Get<EarthquakeEffect>();
    [Resolved] private ScreenEffect screenEffect = null!;

    [NonSerialized] public bool isActive;
    public float shakeAmp = 0.05f;
    public Vector2 perlinVel = new(0.23f, 0.17f);
    [NonSerialized] public Vector2 perlinPos = Vector2.Zero;
    [NonSerialized] public bool fadeIn;
    public float fadeTime = 0.5f;
    [NonSerialized] public float fade;

    public void Activate()
    {
        isActive = true;
        fadeIn = true;
    }

    public void Deactivate() => fadeIn = false;

    public override void Update()
    {
        if (!isActive) return;
        fade += fadeIn ? Time.deltaTime / fadeTime : -Time.deltaTime / fadeTime;
        fade = Mathf.Clamp01(fade);

        float offsetX = 0f, offsetY = 0f;
        if (fade == 0f)
        {
            isActive = false;
        }
        else
        {
            perlinPos += perlinVel;
            offsetX = fade * (shakeAmp * Mathf.PerlinNoise(perlinPos.X, 0.5f) - shakeAmp * 0.5f);
            offsetY = fade * (shakeAmp * Mathf.PerlinNoise(0.5f, perlinPos.Y) - shakeAmp * 0.5f);
        }
        screenEffect.SetOffset(offsetX, offsetY);
    }
}
