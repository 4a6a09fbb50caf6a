namespace Effects;

/// <summary>Snow around the player: each activation spawns a fresh copy of the snow template.</summary>
public sealed class SnowEffect : Component
{
    /// <summary>The world's SnowEffect (a view onto its services; throws naming it when the world has none).</summary>
    public static SnowEffect instance => ServiceContainer.current.Get<SnowEffect>();

    public GameObject? snowTemplate;
    [NonSerialized] public GameObject? snow;

    public override void Awake()
    {
        gameObject.SetActive(false);
    }

    public void Activate()
    {
        snow = AmbientSpawn.SpawnCopy(snowTemplate, transform);
        gameObject.SetActive(true);
    }

    public void Deactivate()
    {
        // Acts on the copy stored by the latest Activate, which is why the spawn result is kept in
        // a field.
        Destroy(snow);
        gameObject.SetActive(false);
    }
}
