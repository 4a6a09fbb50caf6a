namespace Story.StoryContentPlayers;

/// <summary>
/// Places a world-space story element around the player relative to the camera, and while locked
/// holds it centred in front of the camera at the distance of its last placement.
/// </summary>
public class WorldSpacePosePlayer : Component
{
    [NonSerialized] public bool shouldLockScreenToCamera;
    [NonSerialized] public float distanceToScreen;

    public override void Update()
    {
        if (shouldLockScreenToCamera) CenterOnCamera(distanceToScreen);
    }

    /// <summary>
    /// Puts the object <paramref name="distance"/> from the camera: from the camera's heading on the
    /// floor, raised by <paramref name="pitch"/> and turned right by <paramref name="yaw"/> degrees,
    /// facing away from the camera, upright, turned by <paramref name="localRotation"/> about its own up.
    /// </summary>
    public void PositionAroundPlayer(float distance, float pitch, float yaw, float localRotation)
    {
        shouldLockScreenToCamera = false;
        distanceToScreen = distance;
        var cam = Camera.main;
        if (!cam) return;
        var camTransform = cam.transform;

        // The camera's heading on the floor is its yaw: the forward direction projected on the
        // floor would vanish when the camera looks straight up or down.
        var heading = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, camTransform.eulerAngles.Y, 0f));

        var pitchAxis = -camTransform.right;
        if (pitchAxis.LengthSquared() < 1e-12f) pitchAxis = -Vector3.UnitX;
        var d = Vector3.Transform(heading, Quaternion.CreateFromAxisAngle(Vector3.Normalize(pitchAxis), pitch * Deg2Rad));
        d = Vector3.Transform(d, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Deg2Rad));

        var camPosition = camTransform.position;
        var position = camPosition + d * distance;
        transform.position = position;
        transform.LookAt(2f * position - camPosition, Vector3.UnitY);
        transform.localEulerAngles = new Vector3(0f, transform.localEulerAngles.Y + localRotation, 0f);
    }

    /// <summary>Centred in the view: faces away from the camera and shares its roll.</summary>
    public void CenterOnCamera(float distance)
    {
        var cam = Camera.main;
        if (!cam) return;
        var camTransform = cam.transform;
        var camPosition = camTransform.position;
        var forward = camTransform.forward;
        forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var position = camPosition + forward * distance;
        transform.position = position;
        transform.LookAt(2f * position - camPosition, camTransform.up);
    }

    public void LockScreenToCamera() => shouldLockScreenToCamera = true;

    public void UnlockScreenFromCamera() => shouldLockScreenToCamera = false;

    private const float Deg2Rad = MathF.PI / 180f;
}
