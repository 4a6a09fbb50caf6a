namespace Hollowmere.Engine.Media;

/// <summary>
/// Plays a <see cref="VideoClip"/> into a <see cref="RenderTexture"/>. Decoding runs in the
/// backend (FFmpeg on its own thread, or the virtual clock-driven one); frames are taken on the
/// main thread in Update, at the clip's own pace times <see cref="playbackSpeed"/>. Every event is
/// raised from Update, so a destroyed or disabled player raises none. Stopping, replacing the clip
/// or destroying the player ends its decoding at once.
/// </summary>
public sealed class VideoPlayer : Component
{
    public delegate void EventHandler(VideoPlayer source);
    public delegate void ErrorEventHandler(VideoPlayer source, string message);

    /// <summary>Raised when the first frame is decoded (or the clip turned out empty).</summary>
    public event EventHandler? prepareCompleted;
    /// <summary>Raised when playback begins after <see cref="Play"/>.</summary>
    public new event EventHandler? started;
    /// <summary>Raised at the end of the clip, whether it loops or not.</summary>
    public event EventHandler? loopPointReached;
    public event ErrorEventHandler? errorReceived;
    /// <summary>Raised in a frame where the frame due was not decoded yet (the decoder is behind).</summary>
    public event EventHandler? frameDropped;

    private VideoClip? clipValue;
    // Scene settings: a clone of a template keeps its target and fit.
    [SerializeField] private RenderTexture? targetValue;
    [SerializeField] private VideoAspectRatio aspectValue = VideoAspectRatio.FitHorizontally;
    private IVideoBackend? backendValue;

    private IVideoStream? stream;
    private IVideoStream? nextLoopStream;   // opened ahead so a loop does not wait for the decoder to start (a stream that ends at each loop)
    private byte[]? shownBuffer;
    private IVideoStream? shownBufferOwner;
    private bool startAnnounced, playbackRunning;
    private double clock;                   // seconds into the clip
    private long shownFrame = -1;
    private long nextFrame;                 // the frame number the stream delivers next
    private long lastDelivered = -1;
    private int streamStep = 1;             // frames per delivered frame of the open stream
    // Asked of a player that has no clip: answered in the next Update, as a clip of no frames would be.
    private bool emptyPreparePending, emptyPlayPending;

    /// <summary>Play as soon as the component starts (when it has a clip).</summary>
    public bool playOnAwake = true;
    /// <summary>Hold the clock until the first frame is decoded, so nothing is skipped at the start.</summary>
    public bool waitForFirstFrame = true;
    public bool isLooping;

    /// <summary>The decoder this player uses; the current default when not set.</summary>
    public IVideoBackend backend
    {
        get => backendValue ?? VideoBackends.current;
        set { if (!ReferenceEquals(backendValue, value)) { EndDecoding(); backendValue = value; } }
    }

    public VideoClip? clip
    {
        get => clipValue.Alive();
        set
        {
            if (ReferenceEquals(clipValue, value)) return;
            bool wasPlaying = isPlaying;
            EndDecoding();
            clipValue = value;
            emptyPreparePending = emptyPlayPending = false;
            clock = 0;
            shownFrame = -1;
            isPlaying = false;
            if (wasPlaying && value.Alive() is not null) Play();
        }
    }

    public RenderTexture? targetTexture
    {
        get => targetValue.Alive();
        set
        {
            if (ReferenceEquals(targetValue, value)) return;
            var old = targetValue.Alive();
            targetValue = value;
            // A new size or fit needs frames decoded for it.
            if (stream is not null && (old is null || value.Alive() is null || old.width != value!.width || old.height != value.height))
                Restart();
        }
    }

    /// <summary>The texture the frames go to (the target texture).</summary>
    public Texture? texture => targetTexture;

    public VideoAspectRatio aspectRatio
    {
        get => aspectValue;
        set { if (aspectValue != value) { aspectValue = value; if (stream is not null) Restart(); } }
    }

    public float playbackSpeed
    {
        get => speed;
        set
        {
            speed = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
            // A new speed that needs another spacing of frames decodes anew from the frame shown.
            if (stream is not null && StepFor(speed) != streamStep) Restart(shownFrame + 1);
        }
    }

    /// <summary>At n times speed only every n-th frame can show at the clip's own rate: decode only those.</summary>
    private static int StepFor(float speed) => speed >= 2f ? (int)Math.Floor(speed) : 1;
    private float speed = 1f;

    public bool isPrepared { get; private set; }
    public bool isPlaying { get; private set; }
    public bool isPaused => !isPlaying && stream is not null;

    /// <summary>Seconds into the clip; setting it seeks.</summary>
    public double time
    {
        get => clock;
        set => SeekToFrame(FrameAt(value), value);
    }

    /// <summary>The number of the frame on the texture (-1 before the first); setting it seeks.</summary>
    public long frame
    {
        get => shownFrame;
        set { var c = clip; SeekToFrame(value, c is null || c.frameRate <= 0 ? 0 : value / c.frameRate); }
    }

    public ulong frameCount => (ulong)Math.Max(0, clip?.frameCount ?? 0);
    public double length => clip?.length ?? 0;
    public double frameRate => clip?.frameRate ?? 0;
    public uint width => (uint)Math.Max(0, clip?.width ?? 0);
    public uint height => (uint)Math.Max(0, clip?.height ?? 0);

    /// <summary>True when the frame after the one shown is decoded, or the clip has none left.</summary>
    public bool nextFrameReady =>
        stream is null || stream.TryPeek(out _) || stream.error is not null
        || (stream.ended && (nextLoopStream is null || nextLoopStream.TryPeek(out _) || nextLoopStream.ended || nextLoopStream.error is not null));

    /// <summary>
    /// Waits, at most <paramref name="within"/>, until <see cref="nextFrameReady"/> (for tools and
    /// tests that step a manual clock over a real decoder); false when the decoder did not get there.
    /// </summary>
    public bool WaitForNextFrame(TimeSpan within)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!nextFrameReady)
        {
            var left = within - watch.Elapsed;
            if (left <= TimeSpan.Zero) return false;
            // A stream that ended waits on the one opened for the next loop.
            var waitOn = stream!.ended && nextLoopStream is not null ? nextLoopStream : stream;
            waitOn.WaitForFrame(left);
        }
        return true;
    }

    /// <summary>Whether a decoding session is open (for checks that stopping really ends it).</summary>
    public bool isDecoding => stream is not null;

    public override void Start()
    {
        if (playOnAwake && clip is not null && !isPlaying) Play();
    }

    /// <summary>Starts decoding so that <see cref="Play"/> begins without a wait; raises <see cref="prepareCompleted"/>.</summary>
    public void Prepare()
    {
        // No clip (a name that nothing held): nothing to wait for, so whoever waits is not kept waiting.
        if (clip is null) { emptyPreparePending = true; return; }
        if (stream is not null) return;
        OpenStream();
    }

    public void Play()
    {
        var c = clip;
        if (c is null) { emptyPlayPending = true; return; }
        if (stream is null && shownFrame + 1 >= c.frameCount && c.frameCount > 0) { shownFrame = -1; clock = 0; }   // again from the start
        if (stream is null) OpenStream();
        if (stream is null) return;
        if (!isPlaying)
        {
            isPlaying = true;
            startAnnounced = false;
            playbackRunning = false;
        }
    }

    public void Pause() => isPlaying = false;

    /// <summary>Stops playback, ends decoding and goes back to the start of the clip.</summary>
    public void Stop()
    {
        emptyPreparePending = emptyPlayPending = false;
        EndDecoding();
        isPlaying = false;
        clock = 0;
        shownFrame = -1;
    }

    public override void OnDestroy()
    {
        EndDecoding();
        prepareCompleted = null; started = null; loopPointReached = null; errorReceived = null; frameDropped = null;
    }

    public override void Update()
    {
        if (stream is null)
        {
            if (emptyPreparePending || emptyPlayPending) AnswerWithoutClip();
            return;
        }
        if (!CheckStream()) return;

        if (!isPrepared)
        {
            if (!stream.TryPeek(out _) && !stream.ended) return;
            isPrepared = true;
            if (!Raise(prepareCompleted)) return;
            if (stream is null) return;
        }
        if (!isPlaying) return;

        if (!playbackRunning)
        {
            // The clock starts with the first frame, or at once when the player must not wait.
            if (waitForFirstFrame && !stream.TryPeek(out _) && !stream.ended) return;
            playbackRunning = true;
            ShowDueFrames(onlyFirst: true);
            if (!startAnnounced)
            {
                startAnnounced = true;
                if (!Raise(started)) return;
            }
            return;
        }

        clock += Time.deltaTime * speed;
        ShowDueFrames(onlyFirst: false);
        if (stream is null) return;
        // A looping clip starts decoding its next round a second ahead, so the loop does not wait for the decoder.
        // (A stream that goes round by itself needs none: it has the next round queued already.)
        if (isLooping && !stream.loops && nextLoopStream is null && (stream.ended || clock >= length - 1.0)) nextLoopStream = Open(0);
        if (!AtEnd()) return;
        OnEndOfClip();
    }

    // --- internals -----------------------------------------------------------------------

    /// <summary>A player without a clip behaves as one whose clip has no frames: prepared at once, and at its end as soon as it plays (once, looping or not).</summary>
    private void AnswerWithoutClip()
    {
        bool prepare = emptyPreparePending, play = emptyPlayPending;
        emptyPreparePending = emptyPlayPending = false;
        if (prepare && !Raise(prepareCompleted)) return;
        if (play && clip is null) Raise(loopPointReached);
    }

    private long FrameAt(double seconds)
    {
        var c = clip;
        if (c is null || c.frameRate <= 0) return 0;
        return (long)Math.Floor(Math.Max(0, seconds) * c.frameRate + 1e-6);
    }

    private double TimeOf(long frameNumber) => clip is { frameRate: > 0 } c ? frameNumber / c.frameRate : 0;

    private void SeekToFrame(long target, double seconds)
    {
        var c = clip;
        if (c is null) { clock = 0; return; }
        target = Math.Clamp(target, 0, Math.Max(0, c.frameCount));
        clock = Math.Clamp(seconds, 0, c.length);
        shownFrame = target - 1;
        if (stream is not null) Restart(target);
    }

    private void OpenStream()
    {
        long start = Math.Max(0, shownFrame + 1);
        stream = Open(start);
        nextFrame = start;
        lastDelivered = start - 1;
        isPrepared = false;
        playbackRunning = false;
    }

    private IVideoStream Open(long startFrame)
    {
        var c = clip!;
        var t = targetTexture;
        int w = t?.width ?? c.width, h = t?.height ?? c.height;
        streamStep = StepFor(speed);
        return backend.Open(new VideoStreamRequest(c, startFrame, isLooping, Math.Max(1, w), Math.Max(1, h), aspectValue, streamStep));
    }

    /// <summary>Decodes anew from a frame (a seek, a new size); playback state stays.</summary>
    private void Restart(long? fromFrame = null)
    {
        bool playing = isPlaying, wasPrepared = isPrepared, running = playbackRunning, announced = startAnnounced;
        CloseStreams();
        if (fromFrame is long f) shownFrame = f - 1;
        OpenStream();
        // A player that was already prepared does not announce it again after a seek.
        isPrepared = wasPrepared;
        isPlaying = playing;
        playbackRunning = running && !waitForFirstFrame;
        startAnnounced = announced;
    }

    private bool CheckStream()
    {
        string? error = stream!.error;
        if (error is null) return true;
        var c = clip;
        string line = OneLine(error);
        EndDecoding();
        isPlaying = false;
        Debug.LogError($"VideoPlayer: cannot play \"{c?.name}\": {line}");
        var handlers = errorReceived;
        if (handlers is not null)
        {
            try { handlers(this, line); }
            catch (Exception e) { Debug.LogException(e); }
        }
        return false;
    }

    private static string OneLine(string text)
    {
        var parts = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return parts.Length == 0 ? "unknown error" : string.Join("; ", parts);
    }

    private void ShowDueFrames(bool onlyFirst)
    {
        var s = stream!;
        VideoFrame? latest = null;
        while (s.TryPeek(out var f))
        {
            if (f.index <= lastDelivered) break;   // the next round of a stream that goes round: not before the loop point
            if (!onlyFirst && TimeOf(f.index) > clock + 1e-9) break;
            s.Take();
            lastDelivered = f.index;
            nextFrame = f.index + streamStep;
            if (latest is { rgba: { } skipped }) s.Recycle(skipped);   // passed over at this pace
            latest = f;
            if (onlyFirst) break;
        }
        if (latest is VideoFrame shown)
        {
            Show(shown, s);
            if (onlyFirst) clock = Math.Max(clock, TimeOf(shown.index));
        }
        if (!onlyFirst && !s.ended && !s.TryPeek(out _) && TimeOf(nextFrame) <= clock)
            Raise(frameDropped);   // the frame due is not decoded yet
    }

    private void Show(VideoFrame f, IVideoStream owner)
    {
        shownFrame = f.index;
        if (f.rgba is null) return;
        var t = targetTexture;
        if (t is not null && f.rgba.Length == t.width * t.height * 4) t.WriteFrame(f.rgba);
        if (shownBuffer is not null && shownBufferOwner is not null) shownBufferOwner.Recycle(shownBuffer);
        shownBuffer = f.rgba;
        shownBufferOwner = owner;
    }

    private bool AtEnd()
    {
        var s = stream!;
        bool roundOver = s.ended ? !s.TryPeek(out _) : s.TryPeek(out var next) && next.index <= lastDelivered;
        if (!roundOver) return false;
        return clock + 1e-9 >= TimeOf(EndFrame());
    }

    /// <summary>
    /// Where the clip ends: after the last frame delivered (safe when the metadata was a frame
    /// off), or at its length when frames were being skipped.
    /// </summary>
    private long EndFrame()
    {
        if (streamStep <= 1) return nextFrame;
        long count = clip?.frameCount ?? nextFrame;
        return Math.Max(lastDelivered + 1, Math.Min(nextFrame, count));
    }

    private void OnEndOfClip()
    {
        double end = TimeOf(EndFrame());
        if (isLooping)
        {
            if (!stream!.loops)
            {
                var next = nextLoopStream ?? Open(0);
                nextLoopStream = null;
                stream.Dispose();
                stream = next;
            }
            nextFrame = 0;
            lastDelivered = -1;
            clock = end > 0 ? Math.Max(0, clock - end) : 0;
            if (clock >= end) clock = 0;
            if (!Raise(loopPointReached) || stream is null) return;
            ShowDueFrames(onlyFirst: false);
            return;
        }
        // A clip that does not loop stops on its last frame.
        isPlaying = false;
        clock = end;
        CloseStreams();
        isPrepared = false;
        Raise(loopPointReached);
    }

    private void CloseStreams()
    {
        stream?.Dispose();
        stream = null;
        nextLoopStream?.Dispose();
        nextLoopStream = null;
        shownBuffer = null;
        shownBufferOwner = null;
    }

    private void EndDecoding()
    {
        CloseStreams();
        isPrepared = false;
        playbackRunning = false;
        startAnnounced = false;
    }

    /// <summary>Raises an event; false when a handler destroyed the player (nothing more may happen).</summary>
    private bool Raise(EventHandler? handlers)
    {
        if (handlers is null) return !isDestroyed;
        try { handlers(this); }
        catch (Exception e) { Debug.LogException(e); }
        return !isDestroyed;
    }
}
