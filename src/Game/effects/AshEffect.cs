namespace Effects;

/// <summary>Ash falling around the player: shown or hidden.</summary>
public sealed class AshEffect : Component
{
    /// <summary>The world's AshEffect (a view onto its services; throws naming it when the world has none).</summary>
    public static AshEffect instance => ServiceContainer.current.Get<AshEffect>();

    public override void Awake()
    {
        gameObject.SetActive(false);
    }

    public void Activate() => gameObject.SetActive(true);
    public void Deactivate() => gameObject.SetActive(false);
}
