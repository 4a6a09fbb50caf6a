namespace Effects;

/// <summary>A flame for scene content to show and hide; no story effect reaches it.</summary>
public sealed class FlameEffect : Component
{
    public void Activate() => gameObject.SetActive(true);
    public void Deactivate() => gameObject.SetActive(false);
}
