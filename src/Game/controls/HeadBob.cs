namespace Controls;

/// <summary>
/// Moves the camera by the motion sensor's head offset (a slight bob while walking). The camera
/// does not travel through the room: content is placed around the player, as on the phone.
/// </summary>
public class HeadBob : Component
{
    public Vector3 restPosition;

    public override void Awake() => restPosition = transform.localPosition;

    public override void LateUpdate() => transform.localPosition = restPosition + MotionSensors.current.headOffset;
}
