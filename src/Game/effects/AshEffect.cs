/*
 * Shows and hides the ash through its object's active flag; Awake registers the component as the
 * world's instance and then hides it until Activate is called.
 */
namespace Effects;

/// <summary>Ash falling around the player: shown or hidden.</summary>
public sealed class AshEffect : Component
{
    public static AshEffect? instance { get => WorldLocal<AshEffect>.value; set => WorldLocal<AshEffect>.value = value; }

    public override void Awake()
    {
        instance = this;
        gameObject.SetActive(false);
    }

    public override void OnDestroy() { if (ReferenceEquals(instance, this)) instance = null; }

    public void Activate() => gameObject.SetActive(true);
    public void Deactivate() => gameObject.SetActive(false);
}
