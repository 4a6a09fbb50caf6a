/*
 * Activate keeps the copy it spawns in dust so that Deactivate can destroy it, and both switch the
 * whole object, which Awake leaves hidden until the first activation.
 */
namespace Effects;

/// <summary>Dust around the player: each activation spawns a fresh copy of the dust template.</summary>
public sealed class DustEffect : Component
{
    public static DustEffect? instance { get => WorldLocal<DustEffect>.value; set => WorldLocal<DustEffect>.value = value; }

    public GameObject? dustTemplate;
    [NonSerialized] public GameObject? dust;

    public override void Awake()
    {
        instance = this;
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Clears the registration only while it still points here, so a newer instance keeps its own.
    /// </summary>
    public override void OnDestroy() { if (ReferenceEquals(instance, this)) instance = null; }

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
