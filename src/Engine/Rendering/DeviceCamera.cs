namespace Hollowmere.Engine.Rendering;

/// <summary>
/// A camera of the device with its torch: the preview texture it delivers once started and the
/// torch switch. On the desktop it is a webcam or a rendered room, chosen by the platform.
/// </summary>
public interface IDeviceCamera
{
    string name { get; }
    bool isFrontFacing { get; }
    /// <summary>The preview, once started (a texture updated every frame).</summary>
    Texture? previewTexture { get; }
    /// <summary>Starts the preview; <paramref name="onStart"/> gets the texture on the main thread when the first frame is there.</summary>
    void StartPreview(Action<Texture> onStart);
    void StopPreview();
    bool isTorchOn { get; }
    void SetTorch(bool on);
    /// <summary>
    /// The torch at part strength, 0 (off) to 1 (on): a calm torch eases between the two. A
    /// device whose torch is only on or off takes the nearer of them.
    /// </summary>
    void SetTorchLevel(float level) => SetTorch(level >= 0.5f);
}

/// <summary>The device cameras the platform found. Null when there is none.</summary>
public static class DeviceCameras
{
    public static IDeviceCamera? rear
    {
        get => ServiceContainer.current.Find<IDeviceCamera>();
        set => ServiceContainer.current.Set(value);
    }
}
