using Hollowmere.Platform.Rendering;

namespace Hollowmere.Platform.Camera;

/// <summary>
/// Chooses the "rear camera" from the settings: "CameraSource" = "room" (the default), "webcam"
/// (device in "WebcamDevice", /dev/video0 by default; the room when it does not open), "video"
/// (the file or FFmpeg input in "CameraVideoFile", looped; the room when it does not open) or
/// "none" (a black preview).
/// </summary>
public static class CameraSources
{
    public const string SourceKey = "CameraSource";
    public const string DeviceKey = "WebcamDevice";
    public const string VideoFileKey = "CameraVideoFile";

    public static IDeviceCamera Install(FrameRenderer frame)
    {
        string source = Settings.GetString(SourceKey, "room").Trim().ToLowerInvariant();
        IDeviceCamera camera;
        if (source == "none")
        {
            camera = new BlackCamera();
            Debug.Log("camera image: none (setting CameraSource)");
        }
        else if (source == "webcam" && Pumped(frame, new WebcamCamera(Settings.GetString(DeviceKey, "/dev/video0"))) is { } webcam) camera = webcam;
        else if (source == "video" && Settings.GetString(VideoFileKey).Trim() is { Length: > 0 } video
            && Pumped(frame, WebcamCamera.ForVideo(video)) is { } played) camera = played;
        else
        {
            var room = new VirtualRoomCamera();
            frame.AddSource(room.Draw);
            camera = room;
        }
        DeviceCameras.rear = camera;
        return camera;
    }

    private static WebcamCamera? Pumped(FrameRenderer frame, WebcamCamera cam)
    {
        if (!cam.Open()) { cam.Dispose(); return null; }
        bool fellBack = false;
        frame.AddSource(_ =>
        {
            cam.Pump();
            if (!fellBack && cam.exited && !cam.hasFrames)
            {
                fellBack = true;
                Debug.Log($"the camera image {cam.name} gave no picture: it stays black");
            }
        });
        return cam;
    }
}
