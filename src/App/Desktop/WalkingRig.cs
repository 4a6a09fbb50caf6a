using System.Numerics;
using Hollowmere.Platform.Input;

namespace Hollowmere.App.Desktop;

/// <summary>
/// Carries the camera rig to where the player walks in the room, as a phone's picture moves when
/// its player walks: what the story placed in the world stays where it was placed, and the room
/// is drawn from the new place.
/// </summary>
public sealed class WalkingRig : Component
{
    public DesktopMotionSensor? motion;

    public override void Update()
    {
        if (motion is null) return;
        var p = motion.place;
        transform.position = new Vector3(p.X, transform.position.Y, p.Y);
    }
}
