namespace Content;

/// <summary>
/// The sky side of a 360-degree video: the sky material's "_Rotation" and what the main camera
/// clears to (the sky while such a video plays, a solid colour otherwise).
/// </summary>
public static class SkyVideo
{
    public const string RotationProperty = "_Rotation";

    /// <summary>Turns the sky so the video's front lies at 90 degrees minus the heading; not wrapped.</summary>
    public static void SetRotation(float yaw) => RenderSettings.skybox.Alive()?.SetFloat(RotationProperty, 90f - yaw);

    public static void ClearToSky(bool toSky)
    {
        var camera = Camera.main;
        if (camera is null) return;
        camera.clearFlags = toSky ? CameraClearFlags.Skybox : CameraClearFlags.SolidColor;
    }
}
