namespace Effects;

/// <summary>Flies buzzing around the player: shown or hidden.</summary>
public sealed class FliesEffect : Component
{
    /// <summary>The world's FliesEffect (a view onto its services; throws naming it when the world has none).</summary>
    public static FliesEffect instance => ServiceContainer.current.Get<FliesEffect>();

    public override void Awake()
    {
        gameObject.SetActive(false);
    }

    public void Activate() => gameObject.SetActive(true);
    public void Deactivate() => gameObject.SetActive(false);
}
