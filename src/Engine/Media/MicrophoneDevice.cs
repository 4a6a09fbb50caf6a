namespace Hollowmere.Engine.Media;

/// <summary>
/// The machine's microphones: OpenAL Soft capture (or the sound server's recorder) on the
/// desktop, <see cref="VirtualMicrophoneDevice"/> in tests.
/// </summary>
public interface IMicrophoneDevice : IDisposable
{
    IReadOnlyList<string> deviceNames { get; }
    /// <summary>The capture rates a device accepts; 0 and 0 when it takes any.</summary>
    void GetDeviceCaps(string deviceName, out int minFrequency, out int maxFrequency);
    /// <summary>Opens and starts a mono capture, or returns null when the device will not open.</summary>
    IMicrophoneCapture? Open(string deviceName, int frequency);
}

/// <summary>A running capture. Read on the main thread once a frame.</summary>
public interface IMicrophoneCapture : IDisposable
{
    /// <summary>
    /// Moves the samples recorded since the last call into <paramref name="into"/> (mono, -1..1)
    /// and returns how many; fewer than the span's length means nothing more is waiting.
    /// </summary>
    int Read(Span<float> into, float deltaTime);
}

/// <summary>No microphone at all.</summary>
public sealed class NoMicrophoneDevice : IMicrophoneDevice
{
    public IReadOnlyList<string> deviceNames => Array.Empty<string>();
    public void GetDeviceCaps(string deviceName, out int minFrequency, out int maxFrequency) { minFrequency = 0; maxFrequency = 0; }
    public IMicrophoneCapture? Open(string deviceName, int frequency) => null;
    public void Dispose() { }
}
