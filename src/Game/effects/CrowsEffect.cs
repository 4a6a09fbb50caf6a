namespace Effects;

/// <summary>Crows of a story element player: every activation adds one more flock; deactivation hides them all.</summary>
public sealed class CrowsEffect : Component
{
    public GameObject? crowFlockTemplate;

    public void Activate()
    {
        AmbientSpawn.SpawnCopy(crowFlockTemplate, transform);
        gameObject.SetActive(true);
    }

    public void Deactivate() => gameObject.SetActive(false);
}
