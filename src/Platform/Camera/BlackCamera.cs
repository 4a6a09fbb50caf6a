/*
 * Serves one small texture, blackened once in the constructor, as the camera picture; starting and
 * stopping only flip a flag that decides whether previewTexture gives it or null.
 */
using EngineRenderTexture = Hollowmere.Engine.Rendering.RenderTexture;

namespace Hollowmere.Platform.Camera;

/// <summary>A camera that shows nothing: the preview is black (no webcam and no rendered room wanted).</summary>
public sealed class BlackCamera : IDeviceCamera, IDisposable
{
    private readonly EngineRenderTexture preview = new(16, 16, "CameraPreview");
    private bool playing;

    public BlackCamera() => preview.Clear(Engine.Rendering.Color.black);

    public string name => "No camera";
    public bool isFrontFacing => false;
    public Texture? previewTexture => playing ? preview : null;
    public bool isTorchOn { get; private set; }

    public void StartPreview(Action<Texture> onStart)
    {
        // Set before the callback runs, so a handler that reads previewTexture gets the texture,
        // not null.
        playing = true;
        onStart(preview);
    }

    /// <summary>
    /// Keeps the texture, so the preview can start again.
    /// </summary>
    public void StopPreview() => playing = false;
    public void SetTorch(bool on) => isTorchOn = on;
    public void Dispose() => EngineObject.Destroy(preview);
}
