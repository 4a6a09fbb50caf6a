namespace Effects;

/// <summary>Spawning the copies of the ambient effects' templates.</summary>
internal static class AmbientSpawn
{
    /// <summary>A live copy of <paramref name="template"/> under <paramref name="parent"/>, or null without a template.</summary>
    public static GameObject? SpawnCopy(GameObject? template, Transform parent)
    {
        if (!template) return null;
        var copy = EngineObject.Instantiate(template!, parent);
        copy.SetActive(true);
        return copy;
    }
}
