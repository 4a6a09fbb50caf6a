using System.Collections.Concurrent;
using System.Diagnostics;
using Hollowmere.Engine;

namespace Hollowmere.Platform.Video;

/// <summary>
/// One decoding session of a clip, read by a thread of its own into a small bounded queue of raw
/// RGBA frames. Frame buffers come from a fixed pool and go back to it once shown, so playback
/// makes no garbage. A looping session goes on from frame 0 after the last frame: the reader
/// starts the next round's FFmpeg process itself a second before the end, so a loop costs the
/// main thread nothing and keeps the same buffers. Dispose kills the processes and joins the thread.
/// </summary>
public sealed class FfmpegVideoStream : IVideoStream
{
    public const int QueueLength = 4;

    private readonly ConcurrentQueue<VideoFrame> ready = new();
    private readonly BlockingCollection<byte[]> free;
    private readonly CancellationTokenSource cancel = new();
    private readonly VideoStreamRequest request;
    private readonly object processLock = new();
    private Process? process;        // the round being read
    private Process? nextProcess;    // a looping session's next round, started ahead
    private readonly Thread? reader;
    private readonly int frameBytes;
    private readonly int poolSize;
    private readonly List<string> errorLines = new();
    private int allocated;
    private volatile bool endedFlag;
    private volatile string? errorText;
    private volatile bool disposed;
    private readonly int frameStep;
    private volatile int currentProcessId;
    private int roundsStarted;

    /// <summary>The id of the process decoding now (for checks that nothing is left behind).</summary>
    public int processId => currentProcessId;
    public int buffersAllocated => allocated;
    /// <summary>FFmpeg processes this session has started (one per round of a looping clip).</summary>
    public int rounds => Volatile.Read(ref roundsStarted);
    public bool ended => endedFlag && errorText is null;
    public string? error => errorText;
    public bool loops => request.loop;

    public FfmpegVideoStream(VideoStreamRequest request)
    {
        this.request = request;
        frameStep = Math.Max(1, request.frameStep);
        frameBytes = request.outputWidth * request.outputHeight * 4;
        // Queued frames, the one on screen and the one being filled.
        poolSize = QueueLength + 2;
        free = new BlockingCollection<byte[]>(poolSize);
        if (request.clip.originalPath is null) { errorText = "the clip has no file"; return; }
        if (!File.Exists(request.clip.originalPath)) { errorText = $"no such file: {request.clip.originalPath}"; return; }
        if (!FfmpegTools.available) { errorText = FfmpegTools.ReportMissing(); return; }
        try { process = StartRound(request.startFrame); }
        catch (System.ComponentModel.Win32Exception e) { errorText = e.Message; return; }
        currentProcessId = process.Id;
        reader = new Thread(ReadFrames) { IsBackground = true, Name = "ffmpeg video " + request.clip.name };
        reader.Start();
    }

    private Process StartRound(long fromFrame)
    {
        var p = Process.Start(FfmpegTools.StartInfo(FfmpegTools.ffmpegPath, FfmpegArguments.Decode(request with { startFrame = fromFrame }), binaryOutput: true))!;
        Interlocked.Increment(ref roundsStarted);
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (errorLines) if (errorLines.Count < 8) errorLines.Add(e.Data);
        };
        p.BeginErrorReadLine();
        return p;
    }

    private void ReadFrames()
    {
        long index = request.startFrame;
        // The next round starts this many frames before the end the metadata gives.
        long startNextAt = request.clip.frameCount - (long)Math.Ceiling(Math.Max(1.0, request.clip.frameRate));
        try
        {
            while (true)
            {
                var p = process!;
                var output = p.StandardOutput.BaseStream;
                int delivered = 0;
                while (!cancel.IsCancellationRequested)
                {
                    if (request.loop && nextProcess is null && index >= startNextAt) StartNextRound();
                    byte[] buffer = NextBuffer();
                    int filled = 0;
                    while (filled < frameBytes)
                    {
                        int n = output.Read(buffer, filled, frameBytes - filled);
                        if (n == 0) break;
                        filled += n;
                    }
                    if (filled < frameBytes) { free.TryAdd(buffer); break; }   // the end of the round (a partial frame is dropped)
                    ready.Enqueue(new VideoFrame(index, buffer));
                    index += frameStep;
                    delivered++;
                }
                if (cancel.IsCancellationRequested) return;
                p.WaitForExit();
                if (p.ExitCode != 0 && !cancel.IsCancellationRequested)
                {
                    string text;
                    lock (errorLines) text = string.Join("\n", errorLines);
                    errorText = string.IsNullOrWhiteSpace(text) ? $"ffmpeg ended with code {p.ExitCode}" : text;
                    return;
                }
                // A round that gave nothing would go round for ever: such a clip ends instead.
                if (!request.loop || delivered == 0) break;
                if (nextProcess is null) StartNextRound();
                lock (processLock)
                {
                    if (cancel.IsCancellationRequested) return;
                    process = nextProcess;
                    nextProcess = null;
                    currentProcessId = process!.Id;
                }
                p.Dispose();
                index = 0;
            }
        }
        catch (OperationCanceledException) { return; }
        catch (IOException) when (cancel.IsCancellationRequested) { return; }
        catch (ObjectDisposedException) { return; }
        catch (InvalidOperationException) when (cancel.IsCancellationRequested) { return; }
        catch (IOException e) { errorText = e.Message; return; }
        catch (System.ComponentModel.Win32Exception e) { errorText = e.Message; return; }
        endedFlag = true;
    }

    private void StartNextRound()
    {
        lock (processLock)
        {
            if (cancel.IsCancellationRequested || nextProcess is not null) return;
            nextProcess = StartRound(0);
        }
    }

    private byte[] NextBuffer()
    {
        if (free.TryTake(out var b)) return b;
        if (Interlocked.Increment(ref allocated) <= poolSize) return new byte[frameBytes];
        Interlocked.Decrement(ref allocated);
        return free.Take(cancel.Token);
    }

    public bool TryPeek(out VideoFrame frame)
    {
        if (disposed) { frame = default; return false; }
        return ready.TryPeek(out frame);
    }

    public void Take() => ready.TryDequeue(out _);

    public void Recycle(byte[] rgba)
    {
        if (disposed || rgba.Length != frameBytes) return;
        free.TryAdd(rgba);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Process? current, next;
        lock (processLock)
        {
            cancel.Cancel();
            current = process;
            next = nextProcess;
        }
        Kill(current);
        Kill(next);
        reader?.Join();
        current?.Dispose();
        next?.Dispose();
        free.Dispose();
        cancel.Dispose();
        ready.Clear();
    }

    private static void Kill(Process? p)
    {
        if (p is null) return;
        try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { /* already gone */ }
        p.WaitForExit();
    }
}
