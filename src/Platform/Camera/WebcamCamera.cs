using Hollowmere.Platform.Processes;
using Debug = Hollowmere.Engine.Logging.Debug;
using EngineRenderTexture = Hollowmere.Engine.Rendering.RenderTexture;

namespace Hollowmere.Platform.Camera;

/// <summary>
/// A webcam read through the ffmpeg program (video4linux), or any other FFmpeg input played in a
/// loop at its own pace (a video file standing in for the camera), decoded to RGBA off the main
/// thread; the newest frame is handed to the preview texture on the main thread each frame.
/// </summary>
public sealed class WebcamCamera : IDeviceCamera, IDisposable
{
    private readonly string device;
    private readonly string[] input;
    private readonly bool isDevice;
    private readonly int width, height;
    private readonly EngineRenderTexture preview;
    private readonly object gate = new();
    private byte[]? latest;
    private readonly Queue<byte[]> spare = new();
    private ExternalProcess? process;
    private Thread? reader;
    private volatile bool stopping;
    private bool readerEnded;
    private Action<Texture>? pendingStart;
    private bool started;

    public WebcamCamera(string device, int width = 640, int height = 480)
        : this(device, ["-f", "v4l2", "-i", device], isDevice: true, width, height) { }

    private WebcamCamera(string device, string[] input, bool isDevice, int width, int height)
    {
        this.device = device;
        this.input = input;
        this.isDevice = isDevice;
        this.width = width;
        this.height = height;
        preview = new EngineRenderTexture(width, height, "CameraPreview");
        preview.Clear(Engine.Rendering.Color.black);
    }

    public string name => device;
    public bool isFrontFacing => false;
    public Texture? previewTexture => started ? preview : null;
    /// <summary>A webcam has no torch; the state is kept for the game's fades.</summary>
    public bool isTorchOn { get; private set; }
    /// <summary>True once ffmpeg delivered a frame.</summary>
    public bool hasFrames { get; private set; }

    /// <summary>A video file (or any FFmpeg input) as the camera image, looped at its own pace; it goes to ffmpeg as one argument.</summary>
    public static WebcamCamera ForVideo(string ffmpegInput, int width = 640, int height = 480) =>
        new(ffmpegInput, ["-stream_loop", "-1", "-re", "-i", ffmpegInput], isDevice: false, width, height);

    /// <summary>Only plain device nodes are accepted: the path goes to ffmpeg as one argument.</summary>
    public static bool IsAcceptableDevice(string path) =>
        path.StartsWith("/dev/video", StringComparison.Ordinal) && path.Length <= 16 && path[10..].All(char.IsAsciiDigit) && File.Exists(path);

    /// <summary>Starts ffmpeg; false (said in the log) when the device or ffmpeg cannot be opened.</summary>
    public bool Open()
    {
        if (isDevice && !IsAcceptableDevice(device)) { Debug.Log($"no webcam at {device}: using the rendered room"); return false; }
        if (!isDevice && !device.Contains("://", StringComparison.Ordinal) && !File.Exists(device))
        {
            Debug.Log($"no video at {device}: using the rendered room");
            return false;
        }
        process = ExternalProcess.Start("ffmpeg",
            ["-hide_banner", "-loglevel", "error", .. input, "-vf", $"scale={width}:{height}", "-pix_fmt", "rgba", "-f", "rawvideo", "-"],
            new ExternalProcessOptions { binaryOutput = true, longLived = true }, out var failure);
        if (process is null)
        {
            Debug.Log($"{failure}: using the rendered room");
            return false;
        }
        reader = new Thread(ReadFrames) { IsBackground = true, Name = "webcam" };
        reader.Start();
        return true;
    }

    private void ReadFrames()
    {
        try { ReadAll(); }
        finally
        {
            lock (gate) { readerEnded = true; Monitor.PulseAll(gate); }
        }
    }

    private void ReadAll()
    {
        var stream = process!.standardOutput;
        int size = width * height * 4;
        while (!stopping)
        {
            byte[] buffer;
            lock (gate) buffer = spare.Count > 0 ? spare.Dequeue() : new byte[size];
            int read = 0;
            while (read < size)
            {
                int n;
                try { n = stream.Read(buffer, read, size - read); }
                catch (IOException) { n = 0; }
                if (n <= 0) return;
                read += n;
            }
            lock (gate)
            {
                if (latest is not null) spare.Enqueue(latest);
                latest = buffer;
                Monitor.PulseAll(gate);
            }
        }
    }

    public void StartPreview(Action<Texture> onStart) => pendingStart = onStart;
    public void StopPreview() { pendingStart = null; started = false; }
    public void SetTorch(bool on) => isTorchOn = on;

    /// <summary>Waits, at most <paramref name="within"/>, for a frame <see cref="Pump"/> can take (for tools and tests that pump by hand); false when none came.</summary>
    public bool WaitForFrame(TimeSpan within)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        lock (gate)
        {
            while (latest is null)
            {
                var left = within - watch.Elapsed;
                if (readerEnded || left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    /// <summary>Main thread, each frame: hands the newest frame to the preview.</summary>
    public void Pump()
    {
        byte[]? frame;
        lock (gate) { frame = latest; latest = null; }
        if (frame is null) return;
        var previous = preview.cpuFrame;
        preview.WriteFrame(frame);
        hasFrames = true;
        if (previous is not null && previous.Length == frame.Length) lock (gate) spare.Enqueue(previous);
        if (pendingStart is { } start)
        {
            pendingStart = null;
            started = true;
            start(preview);
        }
    }

    public bool exited => process is null || process.hasExited;

    public void Dispose()
    {
        stopping = true;
        process?.Dispose();
        EngineObject.Destroy(preview);
    }
}
