namespace Effects;

/// <summary>Dust around the player: each activation spawns a fresh copy of the dust template.</summary>
public sealed class DustEffect : Component
{
    /// <summary>The world's DustEffect (a view onto its services; throws naming it when the world has none).</summary>
    public static DustEffect instance => ServiceContainer.current.Get<DustEffect>();

    public GameObject? dustTemplate;
    [NonSerialized] public GameObject? dust;

    public override void Awake()
    {
        gameObject.SetActive(false);
    }

    public void Activate()
    {
        dust = AmbientSpawn.SpawnCopy(dustTemplate, transform);
        gameObject.SetActive(true);
    }

    public void Deactivate()
    {
        Destroy(dust);
        gameObject.SetActive(false);
    }
}
