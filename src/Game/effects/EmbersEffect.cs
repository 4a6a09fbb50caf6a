using Util;

namespace Effects;

/// <summary>Embers drifting around the player. Stopping lets the embers in the air drift on for
/// 10 seconds before they are cleared.</summary>
public sealed class EmbersEffect : Component
{
    public const float clearDelay = 10f;

    /// <summary>The world's EmbersEffect (a view onto its services; throws naming it when the world has none).</summary>
    public static EmbersEffect instance => ServiceContainer.current.Get<EmbersEffect>();
    [Resolved] private Timer timer = null!;

    public ParticleSystem? particleSystem;

    public override void Awake()
    {
        gameObject.SetActive(false);
    }

    public void Activate() => gameObject.SetActive(true);

    public void Deactivate()
    {
        particleSystem.Alive()?.Stop();
        timer.AddTimer(clearDelay, ClearParticlesStep);
    }

    private Action? clearParticlesStep;
    private Action ClearParticlesStep => clearParticlesStep ??= ClearParticles;

    public void ClearParticles()
    {
        particleSystem.Alive()?.Clear();
        gameObject.SetActive(false);
    }
}
