namespace Hollowmere.Engine.Media;

/// <summary>
/// A scripted microphone for tests: it records at the clock's pace (frequency times the frame
/// delta samples a frame), taking the samples a test queued with <see cref="Feed"/> first and
/// silence after them.
/// </summary>
public sealed class VirtualMicrophoneDevice : IMicrophoneDevice
{
    private readonly Queue<float> script = new();

    public List<string> names { get; } = new() { "Virtual Microphone" };
    public int minFrequency { get; set; }
    public int maxFrequency { get; set; }
    /// <summary>When set, Open fails as a busy or broken device would.</summary>
    public bool refuseToOpen { get; set; }
    public int openCount { get; private set; }
    public VirtualMicrophoneCapture? current { get; private set; }

    public IReadOnlyList<string> deviceNames => names;

    /// <summary>Queued samples not recorded yet.</summary>
    public int queuedCount => script.Count;

    public void GetDeviceCaps(string deviceName, out int minFrequency, out int maxFrequency)
    {
        minFrequency = this.minFrequency;
        maxFrequency = this.maxFrequency;
    }

    public IMicrophoneCapture? Open(string deviceName, int frequency)
    {
        if (refuseToOpen || !names.Contains(deviceName)) return null;
        openCount++;
        current = new VirtualMicrophoneCapture(this, frequency);
        return current;
    }

    /// <summary>Queues samples that the next frames record, in order.</summary>
    public void Feed(ReadOnlySpan<float> samples)
    {
        foreach (var s in samples) script.Enqueue(s);
    }

    /// <summary>Queues a steady tone of one amplitude for a number of samples.</summary>
    public void FeedLevel(float amplitude, int count)
    {
        for (int i = 0; i < count; i++) script.Enqueue(i % 2 == 0 ? amplitude : -amplitude);
    }

    internal float Next() => script.Count > 0 ? script.Dequeue() : 0f;

    public void Dispose() => script.Clear();
}

public sealed class VirtualMicrophoneCapture : IMicrophoneCapture
{
    private readonly VirtualMicrophoneDevice device;
    private readonly int frequency;
    private double owed;
    private bool open = true;

    internal VirtualMicrophoneCapture(VirtualMicrophoneDevice device, int frequency)
    {
        this.device = device;
        this.frequency = frequency;
    }

    public bool isOpen => open;

    public int Read(Span<float> into, float deltaTime)
    {
        if (!open) return 0;
        owed += frequency * (double)deltaTime;
        int n = (int)Math.Min(into.Length, Math.Floor(owed));
        for (int i = 0; i < n; i++) into[i] = device.Next();
        owed -= n;
        return n;
    }

    public void Dispose() => open = false;
}
