/*
 * Activate spawns the snow and shows the object, while Deactivate destroys that copy and hides the
 * object again, the state Awake also starts it in.
 */
namespace Effects;

/// <summary>Snow around the player: each activation spawns a fresh copy of the snow template.</summary>
public sealed class SnowEffect : Component
{
    public static SnowEffect? instance { get => WorldLocal<SnowEffect>.value; set => WorldLocal<SnowEffect>.value = value; }

    public GameObject? snowTemplate;
    [NonSerialized] public GameObject? snow;

    public override void Awake()
    {
        instance = this;
        gameObject.SetActive(false);
    }

    public override void OnDestroy() { if (ReferenceEquals(instance, this)) instance = null; }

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
