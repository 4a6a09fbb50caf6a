namespace Effects;

/// <summary>A short, quickly dying jitter of the picture for a vibration; sits beside the screen effect.</summary>
public sealed class ScreenShake : Component
{
    /// <summary>The world's ScreenShake (a view onto its services; throws naming it when the world has none).</summary>
    public static ScreenShake instance => ServiceContainer.current.Get<ScreenShake>();
    [Resolved] private ScreenEffect screenEffect = null!;

    /// <summary>Largest shift at the start of a shake, screen-size units.</summary>
    public float amplitude = 0.012f;
    /// <summary>Back and forth movements per second.</summary>
    public float frequency = 30f;

    [NonSerialized] public float remaining;
    [NonSerialized] private float duration;

    public void Shake(float seconds)
    {
        duration = MathF.Max(0.01f, seconds);
        remaining = duration;
    }

    public bool isShaking => remaining > 0f;

    public override void Update()
    {
        if (remaining <= 0f) return;
        remaining -= Time.deltaTime;
        var screen = screenEffect.Alive();
        if (remaining <= 0f)
        {
            remaining = 0f;
            screen?.SetShake(0f, 0f);
            return;
        }
        float strength = amplitude * (remaining / duration);
        float t = Time.time * frequency * MathF.PI * 2f;
        screen?.SetShake(strength * MathF.Sin(t), strength * MathF.Cos(t * 1.3f));
    }
}
