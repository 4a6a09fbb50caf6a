using System.Collections.Concurrent;
using System.Diagnostics;
using Hollowmere.Engine;

namespace Hollowmere.Platform.Video;

/// <summary>
/// One FFmpeg process decoding a clip to raw RGBA, read by a thread of its own into a small
/// bounded queue. Frame buffers come from a fixed pool and go back to it once shown, so playback
/// makes no garbage. Dispose kills the process and joins the thread.
/// </summary>
public sealed class FfmpegVideoStream : IVideoStream
{
    public const int QueueLength = 4;

    private readonly ConcurrentQueue<VideoFrame> ready = new();
    private readonly BlockingCollection<byte[]> free;
    private readonly CancellationTokenSource cancel = new();
    private readonly Process? process;
    private readonly Thread? reader;
    private readonly int frameBytes;
    private readonly int poolSize;
    private readonly List<string> errorLines = new();
    private int allocated;
    private volatile bool endedFlag;
    private volatile string? errorText;
    private volatile bool disposed;
    private readonly long startFrame;
    private readonly int frameStep;

    /// <summary>The process id while it runs (for checks that nothing is left behind).</summary>
    public int processId { get; }
    public int buffersAllocated => allocated;
    public bool ended => endedFlag && errorText is null;
    public string? error => errorText;

    public FfmpegVideoStream(VideoStreamRequest request)
    {
        startFrame = request.startFrame;
        frameStep = Math.Max(1, request.frameStep);
        frameBytes = request.outputWidth * request.outputHeight * 4;
        // Queued frames, the one on screen and the one being filled.
        poolSize = QueueLength + 2;
        free = new BlockingCollection<byte[]>(poolSize);
        if (request.clip.originalPath is null) { errorText = "the clip has no file"; return; }
        if (!File.Exists(request.clip.originalPath)) { errorText = $"no such file: {request.clip.originalPath}"; return; }
        if (!FfmpegTools.available) { errorText = FfmpegTools.ReportMissing(); return; }
        try
        {
            process = Process.Start(FfmpegTools.StartInfo(FfmpegTools.ffmpegPath, FfmpegArguments.Decode(request), binaryOutput: true))!;
        }
        catch (System.ComponentModel.Win32Exception e) { errorText = e.Message; return; }
        processId = process.Id;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (errorLines) if (errorLines.Count < 8) errorLines.Add(e.Data);
        };
        process.BeginErrorReadLine();
        reader = new Thread(ReadFrames) { IsBackground = true, Name = "ffmpeg video " + request.clip.name };
        reader.Start();
    }

    private void ReadFrames()
    {
        var output = process!.StandardOutput.BaseStream;
        long index = startFrame;
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                byte[] buffer = NextBuffer();
                int filled = 0;
                while (filled < frameBytes)
                {
                    int n = output.Read(buffer, filled, frameBytes - filled);
                    if (n == 0) break;
                    filled += n;
                }
                if (filled < frameBytes) break;   // the end of the clip (a partial frame is dropped)
                ready.Enqueue(new VideoFrame(index, buffer));
                index += frameStep;
            }
        }
        catch (OperationCanceledException) { return; }
        catch (IOException) when (cancel.IsCancellationRequested) { return; }
        catch (ObjectDisposedException) { return; }
        catch (IOException e) { errorText = e.Message; return; }
        if (cancel.IsCancellationRequested) return;
        process.WaitForExit();
        if (process.ExitCode != 0 && !cancel.IsCancellationRequested)
        {
            string text;
            lock (errorLines) text = string.Join("\n", errorLines);
            errorText = string.IsNullOrWhiteSpace(text) ? $"ffmpeg ended with code {process.ExitCode}" : text;
            return;
        }
        endedFlag = true;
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
        cancel.Cancel();
        if (process is not null)
        {
            try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { /* already gone */ }
            process.WaitForExit();
        }
        reader?.Join();
        process?.Dispose();
        free.Dispose();
        cancel.Dispose();
        ready.Clear();
    }
}
