using System.Diagnostics;
using Hollowmere.Engine;
using Debug = Hollowmere.Engine.Debug;

namespace Hollowmere.Platform.Audio;

/// <summary>
/// Records through the sound server's own recorder (`parec`), for machines where OpenAL's
/// capture opens but delivers nothing. A reader thread moves the raw floats into a queue the
/// main thread drains; the process is ended with the capture.
/// </summary>
public sealed class ParecMicrophoneCapture : IMicrophoneCapture
{
    private readonly Process process;
    private readonly Thread reader;
    private readonly Queue<float> pending = new();
    private readonly int limit;
    private volatile bool closed;

    private ParecMicrophoneCapture(Process process, int frequency)
    {
        this.process = process;
        limit = frequency * 2;
        reader = new Thread(ReadLoop) { IsBackground = true, Name = "parec reader" };
        reader.Start();
    }

    /// <summary>Starts parec on a source ("@DEFAULT_SOURCE@" for the default one), or null when it cannot run.</summary>
    public static ParecMicrophoneCapture? Open(string source, int frequency)
    {
        var info = new ProcessStartInfo("parec")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Arguments go as a list, never through a shell: a device name cannot become a command.
        info.ArgumentList.Add("--device=" + source);
        info.ArgumentList.Add("--format=float32le");
        info.ArgumentList.Add("--rate=" + frequency.ToString(System.Globalization.CultureInfo.InvariantCulture));
        info.ArgumentList.Add("--channels=1");
        info.ArgumentList.Add("--latency-msec=20");
        try
        {
            var p = Process.Start(info);
            if (p is null) return null;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            return new ParecMicrophoneCapture(p, frequency);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    public bool hasExited => process.HasExited;

    private void ReadLoop()
    {
        var stream = process.StandardOutput.BaseStream;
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
        try { if (!process.HasExited) process.Kill(); }
        catch (InvalidOperationException) { }
        process.WaitForExit(2000);
        reader.Join(2000);
        process.Dispose();
    }
}
