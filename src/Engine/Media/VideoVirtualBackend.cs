namespace Hollowmere.Engine.Media;

/// <summary>
/// A decoder without decoding, for tests and headless runs: a clip's frames exist as soon as they
/// are asked for, as its metadata says, so the player's clock alone decides what is shown. Files
/// are not read; a clip with no frames, no frame rate or a missing file is an error.
/// </summary>
public sealed class VirtualVideoBackend : IVideoBackend
{
    /// <summary>Give each frame pixels (a grey level from its number), to exercise the texture path.</summary>
    public bool producePixels;
    /// <summary>How many frames the decoder is ahead of the player at most (the queue's size).</summary>
    public int queueLength = 4;
    /// <summary>When set, the stream delivers no frame until this returns true (a slow decoder).</summary>
    public Func<bool>? decoderReady;

    private readonly List<VirtualVideoStream> streams = new();

    /// <summary>Decoding sessions that are still open.</summary>
    public int openStreams => streams.Count(s => !s.disposed);
    public int streamsOpened => streams.Count;
    public IReadOnlyList<VirtualVideoStream> allStreams => streams;

    public VideoClipInfo? Probe(string path, out string? error)
    {
        error = "the virtual video backend reads no files";
        return null;
    }

    public IVideoStream Open(VideoStreamRequest request)
    {
        var s = new VirtualVideoStream(this, request);
        streams.Add(s);
        return s;
    }

    public VideoAudioTrack? LoadAudio(VideoClip clip) => null;

    public sealed class VirtualVideoStream : IVideoStream
    {
        private readonly VirtualVideoBackend owner;
        private readonly Queue<byte[]> free = new();
        private long next;
        private readonly long count;
        private readonly int frameBytes;

        public VideoStreamRequest request { get; }
        public bool disposed { get; private set; }
        public int buffersAllocated { get; private set; }
        public string? error { get; }

        internal VirtualVideoStream(VirtualVideoBackend owner, VideoStreamRequest request)
        {
            this.owner = owner;
            this.request = request;
            var c = request.clip;
            next = request.startFrame;
            count = c.frameCount;
            frameBytes = request.outputWidth * request.outputHeight * 4;
            if (c.frameCount <= 0 || c.frameRate <= 0 || c.width <= 0 || c.height <= 0)
                error = "the clip has no frames";
            else if (c.originalPath is not null && !File.Exists(c.originalPath))
                error = $"no such file: {c.originalPath}";
        }

        public bool ended => error is null && next >= count;

        public bool TryPeek(out VideoFrame frame)
        {
            frame = default;
            if (disposed || error is not null || next >= count) return false;
            if (owner.decoderReady is { } ready && !ready()) return false;
            frame = new VideoFrame(next, owner.producePixels ? Pixels(next) : null);
            return true;
        }

        private byte[]? pending;

        private byte[] Pixels(long index)
        {
            if (pending is null)
            {
                if (free.Count > 0) pending = free.Dequeue();
                else { pending = new byte[frameBytes]; buffersAllocated++; }
            }
            Array.Fill(pending, (byte)(index % 256));
            return pending;
        }

        public void Take()
        {
            next += Math.Max(1, request.frameStep);
            pending = null;
        }

        public void Recycle(byte[] rgba)
        {
            if (!disposed && rgba.Length == frameBytes) free.Enqueue(rgba);
        }

        public void Dispose() => disposed = true;
    }
}
