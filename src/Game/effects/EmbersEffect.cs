using Util;

namespace Effects;

/// <summary>Embers drifting around the player. Stopping lets the embers in the air drift on for
/// 10 seconds before they are cleared.</summary>
public sealed class EmbersEffect : Component
{
    public const float clearDelay = 10f;

    public static EmbersEffect? instance { get => WorldLocal<EmbersEffect>.value; set => WorldLocal<EmbersEffect>.value = value; }

    public ParticleSystem? particleSystem;

    public override void Awake()
    {
        instance = this;
        gameObject.SetActive(false);
    }

    public override void OnDestroy() { if (ReferenceEquals(instance, this)) instance = null; }

    public void Activate() => gameObject.SetActive(true);

    public void Deactivate()
    {
        particleSystem.Alive()?.Stop();
        Timer.instance.Alive()?.AddTimer(clearDelay, ClearParticlesStep);
    }

    private Action? clearParticlesStep;
    private Action ClearParticlesStep => clearParticlesStep ??= ClearParticles;

    public void ClearParticles()
    {
        particleSystem.Alive()?.Clear();
        gameObject.SetActive(false);
    }
}
