using System.Buffers.Binary;

namespace Hollowmere.Platform.Audio;

/// <summary>
/// Writes the rendered mix as a 16-bit stereo WAV file while it is made; the header's sizes are
/// filled in when it is closed. Samples beyond full scale are clipped and counted, so a mix that
/// is too hot says so. A RIFF file holds at most 4 GiB (about six hours at 48 kHz): past that the
/// rest is not written, and the log says so once.
/// </summary>
public sealed class WavRecording : IAudioRenderSink
{
    private const int HeaderBytes = 44;
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes;
    private readonly FileStream file;
    private readonly StreamWriter cues;
    private readonly int sampleRate;
    private byte[] bytes = new byte[8192];
    private long dataBytes;
    private bool full, closed;

    public string path { get; }
    /// <summary>Samples that were beyond full scale and were clipped.</summary>
    public long clippedSamples { get; private set; }
    public float peak { get; private set; }
    public double seconds => dataBytes / 4.0 / sampleRate;

    public WavRecording(string path, int sampleRate)
    {
        this.path = path;
        this.sampleRate = sampleRate;
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        file.Write(Header(0));
        cuesPath = CuesPathOf(path);
        cues = new StreamWriter(cuesPath, false, new System.Text.UTF8Encoding(false));
        cues.WriteLine("# seconds\tclip\tlength\tloop\tgroup: every sound started in the mix of " + Path.GetFileName(path));
    }

    /// <summary>The cue sheet beside a recording: FILE.cues.tsv for FILE.wav.</summary>
    public static string CuesPathOf(string wavPath) => Path.ChangeExtension(wavPath, ".cues.tsv");

    public string cuesPath { get; }

    public void Cue(double seconds, string clip, double length, bool loop, string? group)
    {
        if (closed) return;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        cues.WriteLine(string.Create(c, $"{seconds:0.000}\t{clip.Replace('\t', ' ')}\t{length:0.000}\t{(loop ? 1 : 0)}\t{group ?? "-"}"));
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (closed || full) return;
        int n = interleavedStereo.Length;
        if (bytes.Length < n * 2) bytes = new byte[n * 2];
        for (int i = 0; i < n; i++)
        {
            float s = interleavedStereo[i];
            float a = Math.Abs(s);
            if (a > peak) peak = a;
            if (a > 1f) { clippedSamples++; s = Math.Sign(s); }
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), (short)MathF.Round(s * 32767f));
        }
        int count = n * 2;
        if (dataBytes + count > MaxDataBytes)
        {
            full = true;
            count = (int)((MaxDataBytes - dataBytes) / 4 * 4);
            Debug.Log($"audio-out: {path} is full (a WAV file holds 4 GiB); the rest of the mix is not written");
        }
        file.Write(bytes, 0, count);
        dataBytes += count;
    }

    private byte[] Header(long data)
    {
        var h = new byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), (uint)(36 + data));
        "WAVEfmt "u8.CopyTo(h.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), 1);           // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), 2);           // stereo
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(24), (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(28), (uint)(sampleRate * 4));
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(32), 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(34), 16);
        "data"u8.CopyTo(h.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(40), (uint)data);
        return h;
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        file.Position = 0;
        file.Write(Header(dataBytes));
        file.Dispose();
        cues.Dispose();
        string peakText = peak > 0 ? $"{20 * Math.Log10(peak):0.0} dBFS" : "silence";
        Debug.Log($"audio-out: wrote {seconds:0.0} s to {path} (peak {peakText}, {clippedSamples} samples clipped)");
    }
}
