using Hollowmere.Platform.Processes;
using Debug = Hollowmere.Engine.Logging.Debug;

namespace Hollowmere.Platform.Audio;

/// <summary>
/// Records through the sound server's own recorder (`parec`), for machines where OpenAL's
/// capture opens but delivers nothing. A reader thread moves the raw floats into a queue the
/// main thread drains; the process is ended with the capture.
/// </summary>
public sealed class ParecMicrophoneCapture : IMicrophoneCapture
{
    private readonly ExternalProcess process;
    private readonly Thread reader;
    private readonly Queue<float> pending = new();
    private readonly int limit;
    private volatile bool closed;

    private ParecMicrophoneCapture(ExternalProcess process, int frequency)
    {
        this.process = process;
        limit = frequency * 2;
        reader = new Thread(ReadLoop) { IsBackground = true, Name = "parec reader" };
        reader.Start();
    }

    /// <summary>Starts parec on a source ("@DEFAULT_SOURCE@" for the default one), or null when it cannot run.</summary>
    public static ParecMicrophoneCapture? Open(string source, int frequency)
    {
        // Arguments go as a list, never through a shell: a device name cannot become a command.
        var p = ExternalProcess.Start("parec",
        [
            "--device=" + source, "--format=float32le",
            "--rate=" + frequency.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--channels=1", "--latency-msec=20",
        ], new ExternalProcessOptions { binaryOutput = true, longLived = true }, out var failure);
        if (p is null) { Debug.Log($"the sound server's recorder is not there: {failure}"); return null; }
        return new ParecMicrophoneCapture(p, frequency);
    }

    public bool hasExited => process.hasExited;

    private void ReadLoop()
    {
        var stream = process.standardOutput;
        var bytes = new byte[4096];
        int carry = 0;
        try
        {
            while (!closed)
            {
                int n = stream.Read(bytes, carry, bytes.Length - carry);
                if (n <= 0) break;
                n += carry;
                int whole = n - n % 4;
                lock (pending)
                {
                    for (int i = 0; i < whole; i += 4)
                    {
                        pending.Enqueue(BitConverter.ToSingle(bytes, i));
                        if (pending.Count > limit) pending.Dequeue();
                    }
                }
                carry = n - whole;
                if (carry > 0) Array.Copy(bytes, whole, bytes, 0, carry);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
    }

    public int Read(Span<float> into, float deltaTime)
    {
        lock (pending)
        {
            int n = Math.Min(into.Length, pending.Count);
            for (int i = 0; i < n; i++) into[i] = pending.Dequeue();
            return n;
        }
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        process.Dispose();
        reader.Join(2000);
    }
}
