using Hollowmere.Engine;
using Hollowmere.Platform.Rendering;

namespace Hollowmere.Platform.Camera;

/// <summary>
/// Chooses the "rear camera" from the settings: "CameraSource" = "room" (the default), "webcam"
/// (device in "WebcamDevice", /dev/video0 by default; the room when it does not open) or "none"
/// (a black preview).
/// </summary>
public static class CameraSources
{
    public const string SourceKey = "CameraSource";
    public const string DeviceKey = "WebcamDevice";

    public static IDeviceCamera Install(FrameRenderer frame)
    {
        string source = Settings.GetString(SourceKey, "room").Trim().ToLowerInvariant();
        IDeviceCamera camera;
        if (source == "none")
        {
            camera = new BlackCamera();
            Debug.Log("camera image: none (setting CameraSource)");
        }
        else if (source == "webcam" && OpenWebcam(frame) is { } webcam) camera = webcam;
        else
        {
            var room = new VirtualRoomCamera();
            frame.AddSource(room.Draw);
            camera = room;
        }
        DeviceCameras.rear = camera;
        return camera;
    }

    private static WebcamCamera? OpenWebcam(FrameRenderer frame)
    {
        var cam = new WebcamCamera(Settings.GetString(DeviceKey, "/dev/video0"));
        if (!cam.Open()) { cam.Dispose(); return null; }
        bool fellBack = false;
        frame.AddSource(_ =>
        {
            cam.Pump();
            if (!fellBack && cam.exited && !cam.hasFrames)
            {
                fellBack = true;
                Debug.Log($"the webcam {cam.name} gave no picture: the camera image stays black");
            }
        });
        return cam;
    }
}
