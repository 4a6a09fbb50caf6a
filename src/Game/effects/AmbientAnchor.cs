namespace Effects;

/// <summary>Keeps the ambient effects around the player: follows the main camera's position, not its turning.</summary>
public sealed class AmbientAnchor : Component
{
    public override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera is not null) transform.position = camera.transform.position;
    }
}
