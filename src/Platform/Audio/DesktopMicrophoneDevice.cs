using Hollowmere.Engine;

namespace Hollowmere.Platform.Audio;

/// <summary>
/// The desktop's microphones: OpenAL Soft capture, and the sound server's recorder when OpenAL
/// lists no capture device or its capture delivers nothing in its first second (as happens with
/// a sound server's monitor source).
/// </summary>
public sealed class DesktopMicrophoneDevice : IMicrophoneDevice
{
    public const string DefaultSource = "@DEFAULT_SOURCE@";
    private readonly List<string> names;
    private readonly bool openAlCapture;

    private DesktopMicrophoneDevice(List<string> names, bool openAlCapture)
    {
        this.names = names;
        this.openAlCapture = openAlCapture;
    }

    /// <summary>The microphones found now; an empty list is said once in the log.</summary>
    public static DesktopMicrophoneDevice Find()
    {
        List<string> names;
        try { names = AlcCapture.DeviceNames(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { names = new(); }
        if (names.Count > 0) return new DesktopMicrophoneDevice(names, true);
        if (ParecAvailable()) return new DesktopMicrophoneDevice(new List<string> { DefaultSource }, false);
        Debug.Log("no microphone: the game goes on without listening");
        return new DesktopMicrophoneDevice(new List<string>(), false);
    }

    private static bool ParecAvailable() => Processes.ProgramPath.Find("parec") is not null;

    public IReadOnlyList<string> deviceNames => names;

    public void GetDeviceCaps(string deviceName, out int minFrequency, out int maxFrequency)
    {
        minFrequency = 0;
        maxFrequency = 0;
    }

    public IMicrophoneCapture? Open(string deviceName, int frequency)
    {
        if (!openAlCapture) return ParecMicrophoneCapture.Open(deviceName, frequency);
        var capture = OpenAlMicrophoneCapture.Open(deviceName, frequency);
        if (capture is null) return ParecAvailable() ? ParecMicrophoneCapture.Open(DefaultSource, frequency) : null;
        return new WatchedCapture(capture, frequency, ParecAvailable());
    }

    public void Dispose() { }

    /// <summary>OpenAL capture that gives way to parec when it stays silent for its first second.</summary>
    private sealed class WatchedCapture : IMicrophoneCapture
    {
        private IMicrophoneCapture inner;
        private readonly int frequency;
        private readonly bool canFallBack;
        private float watched;
        private bool decided;

        public WatchedCapture(OpenAlMicrophoneCapture inner, int frequency, bool canFallBack)
        {
            this.inner = inner;
            this.frequency = frequency;
            this.canFallBack = canFallBack;
        }

        public int Read(Span<float> into, float deltaTime)
        {
            int n = inner.Read(into, deltaTime);
            if (decided) return n;
            if (n > 0) { decided = true; return n; }
            watched += deltaTime;
            if (watched < 1f) return 0;
            decided = true;
            if (!canFallBack) return 0;
            var parec = ParecMicrophoneCapture.Open(DefaultSource, frequency);
            if (parec is null) return 0;
            Debug.Log("microphone: OpenAL capture delivered nothing, recording through parec");
            inner.Dispose();
            inner = parec;
            return 0;
        }

        public void Dispose() => inner.Dispose();
    }
}
