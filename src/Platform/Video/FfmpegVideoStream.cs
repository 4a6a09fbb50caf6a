using System.Collections.Concurrent;
using System.Diagnostics;
using Hollowmere.Platform.Processes;

namespace Hollowmere.Platform.Video;

/// <summary>
/// One decoding session of a clip, read by a thread of its own into a small bounded queue of raw
/// RGBA frames. Frame buffers come from a fixed pool and go back to it once shown, so playback
/// makes no garbage. A looping session is one FFmpeg process that goes round by itself
/// (`-stream_loop -1`): its frames are numbered round by round from the clip's frame count, so a
/// loop costs neither a new process nor a pipe, however long the game runs. A decoder that gives
/// no picture for <see cref="FfmpegVideoBackend.decoderStallLimit"/> while one is awaited (it
/// hangs, or waits on something) is stopped and the session fails, so no player waits for ever.
/// Dispose kills the process and joins the thread; the pipes close with it.
/// </summary>
public sealed class FfmpegVideoStream : IVideoStream
{
    public const int QueueLength = 4;

    private readonly ConcurrentQueue<VideoFrame> ready = new();
    private readonly BlockingCollection<byte[]> free;
    private readonly CancellationTokenSource cancel = new();
    private readonly VideoStreamRequest request;
    private readonly ExternalProcess? process;
    private readonly Thread? reader;
    private readonly int frameBytes;
    private readonly int poolSize;
    private int allocated;
    private volatile bool endedFlag;
    private volatile string? errorText;
    private volatile bool disposed;
    private readonly int frameStep;
    private int roundsStarted;
    // When the reader began waiting for FFmpeg's next frame (a Stopwatch timestamp); 0 while it is not waiting on FFmpeg.
    private long waitingSince;
    private readonly TimeSpan stallLimit;
    // Pulsed by the reader at each frame and at its end, for those who wait for one.
    private readonly object arrivals = new();

    /// <summary>The id of the decoding process (for checks that nothing is left behind).</summary>
    public int processId => process?.id ?? 0;
    public int buffersAllocated => allocated;
    /// <summary>FFmpeg processes this session has started: one, however often it loops.</summary>
    public int rounds => Volatile.Read(ref roundsStarted);
    public bool ended => endedFlag && errorText is null;
    public string? error
    {
        get
        {
            if (errorText is null && !endedFlag) CheckForStall();
            return errorText;
        }
    }
    public bool loops => request.loop;

    public FfmpegVideoStream(VideoStreamRequest request) : this(request, FfmpegVideoBackend.decoderStallLimit) { }

    public FfmpegVideoStream(VideoStreamRequest request, TimeSpan stallLimit)
    {
        this.request = request;
        this.stallLimit = stallLimit;
        frameStep = Math.Max(1, request.frameStep);
        frameBytes = request.outputWidth * request.outputHeight * 4;
        // Queued frames, the one on screen and the one being filled.
        poolSize = QueueLength + 2;
        free = new BlockingCollection<byte[]>(poolSize);
        if (request.clip.originalPath is null) { errorText = "the clip has no file"; return; }
        if (!File.Exists(request.clip.originalPath)) { errorText = $"no such file: {request.clip.originalPath}"; return; }
        if (!FfmpegTools.available) { errorText = FfmpegTools.ReportMissing(); return; }
        process = ExternalProcess.Start(FfmpegTools.ffmpegPath, FfmpegArguments.Decode(request),
            new ExternalProcessOptions { binaryOutput = true, longLived = true }, out var failure);
        if (process is null) { errorText = failure; return; }
        Interlocked.Increment(ref roundsStarted);
        reader = new Thread(ReadFrames) { IsBackground = true, Name = "ffmpeg video " + request.clip.name };
        reader.Start();
    }

    private void ReadFrames()
    {
        try { ReadAll(); }
        finally
        {
            lock (arrivals) Monitor.PulseAll(arrivals);
        }
    }

    private void ReadAll()
    {
        var p = process!;
        // Frames counted from the clip's start, across rounds; the index given out is the place in its round.
        long position = request.startFrame;
        long roundLength = request.loop ? Math.Max(1, request.clip.frameCount) : long.MaxValue;
        try
        {
            var output = p.standardOutput;
            while (!cancel.IsCancellationRequested)
            {
                byte[] buffer = NextBuffer();
                int filled = 0;
                Interlocked.Exchange(ref waitingSince, Stopwatch.GetTimestamp());
                while (filled < frameBytes)
                {
                    int n = output.Read(buffer, filled, frameBytes - filled);
                    if (n == 0) break;
                    filled += n;
                }
                Interlocked.Exchange(ref waitingSince, 0);
                if (filled < frameBytes) { free.TryAdd(buffer); break; }   // the end (a partial frame is dropped)
                ready.Enqueue(new VideoFrame(position % roundLength, buffer));
                lock (arrivals) Monitor.PulseAll(arrivals);
                position += frameStep;
            }
            if (cancel.IsCancellationRequested) return;
            if (!p.WaitForExit(TimeSpan.FromSeconds(5)) || p.exitCode != 0)
            {
                if (cancel.IsCancellationRequested || errorText is not null) return;
                string text = p.ErrorText();
                errorText = string.IsNullOrWhiteSpace(text) ? $"ffmpeg ended with code {(p.hasExited ? p.exitCode : -1)}" : text;
                return;
            }
        }
        catch (OperationCanceledException) { return; }
        catch (IOException) when (cancel.IsCancellationRequested) { return; }
        catch (ObjectDisposedException) { return; }
        catch (InvalidOperationException) when (cancel.IsCancellationRequested) { return; }
        catch (IOException e) { errorText ??= e.Message; return; }
        endedFlag = true;
    }

    /// <summary>Polled with the error (each frame by the player): a decoder silent past the limit is stopped.</summary>
    private void CheckForStall()
    {
        long since = Interlocked.Read(ref waitingSince);
        if (since == 0 || disposed || Stopwatch.GetElapsedTime(since) < stallLimit) return;
        errorText = $"ffmpeg gave no picture for {stallLimit.TotalSeconds:0.#} s and was stopped";
        process?.Kill();
    }

    public bool WaitForFrame(TimeSpan within)
    {
        var watch = Stopwatch.StartNew();
        lock (arrivals)
        {
            // The error is read each time round: it is what stops a decoder silent past its limit.
            while (!(disposed || ready.TryPeek(out _) || endedFlag || error is not null))
            {
                var left = within - watch.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(arrivals, Min(left, UntilStalled()));
            }
            return true;
        }
    }

    /// <summary>How long until a decoder that gives no picture counts as stalled (the limit itself while it is not being waited on).</summary>
    private TimeSpan UntilStalled()
    {
        long since = Interlocked.Read(ref waitingSince);
        var left = since == 0 ? stallLimit : stallLimit - Stopwatch.GetElapsedTime(since);
        return left > TimeSpan.FromMilliseconds(1) ? left : TimeSpan.FromMilliseconds(1);
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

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
        cancel.Cancel();
        process?.Kill();
        reader?.Join();
        process?.Dispose();
        free.Dispose();
        cancel.Dispose();
        ready.Clear();
    }
}
