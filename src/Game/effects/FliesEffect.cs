/*
 * Awake registers the object and then hides it, so callers reach it through instance even while it
 * is inactive and switch it with Activate and Deactivate.
 */
namespace Effects;

/// <summary>Flies buzzing around the player: shown or hidden.</summary>
public sealed class FliesEffect : Component
{
    public static FliesEffect? instance { get => WorldLocal<FliesEffect>.value; set => WorldLocal<FliesEffect>.value = value; }

    public override void Awake()
    {
        instance = this;
        gameObject.SetActive(false);
    }

    public override void OnDestroy() { if (ReferenceEquals(instance, this)) instance = null; }

    public void Activate() => gameObject.SetActive(true);
    public void Deactivate() => gameObject.SetActive(false);
}
