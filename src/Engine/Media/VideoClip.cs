namespace Hollowmere.Engine.Media;

/// <summary>What a decoder needs to know about a clip before it plays it.</summary>
public readonly record struct VideoClipInfo(
    int width, int height, double frameRate, long frameCount, bool hasAlpha = false, bool hasAudio = false, string codec = "");

/// <summary>
/// A video the game can play: its size, pace and length, and where its data lives (a file on
/// disk; clips from a bundle are extracted to the cache folder first). Clips made from metadata
/// alone (no path) serve the virtual backend.
/// </summary>
public sealed class VideoClip : EngineObject
{
    public int width { get; }
    public int height { get; }
    public double frameRate { get; }
    public long frameCount { get; }
    /// <summary>Seconds: the frames at the clip's own pace.</summary>
    public double length => frameRate > 0 ? frameCount / frameRate : 0;
    public bool hasAlpha { get; }
    public bool hasAudio { get; }
    /// <summary>The video codec's name as the decoder reports it ("vp9", "h264"), or empty.</summary>
    public string codec { get; }
    /// <summary>The file holding the clip's data, or null for a clip known only by its metadata.</summary>
    public string? originalPath { get; }

    public VideoClip(string name, VideoClipInfo info, string? path = null)
    {
        this.name = name;
        width = info.width;
        height = info.height;
        frameRate = info.frameRate;
        frameCount = info.frameCount;
        hasAlpha = info.hasAlpha;
        hasAudio = info.hasAudio;
        codec = info.codec;
        originalPath = path;
    }

    public VideoClip(string name, int width, int height, double frameRate, long frameCount, string? path = null)
        : this(name, new VideoClipInfo(width, height, frameRate, frameCount), path) { }

    public VideoClipInfo info => new(width, height, frameRate, frameCount, hasAlpha, hasAudio, codec);

    /// <summary>
    /// A clip for a file, its metadata read by the current video backend. Null (with one log
    /// line) when the file cannot be read.
    /// </summary>
    public static VideoClip? FromFile(string path, string? name = null, IVideoBackend? backend = null)
    {
        backend ??= VideoBackends.current;
        var info = backend.Probe(path, out string? error);
        if (info is null)
        {
            Debug.LogError($"Cannot read video clip \"{path}\": {error}");
            return null;
        }
        return new VideoClip(name ?? Path.GetFileNameWithoutExtension(path), info.Value, path);
    }

    /// <summary>The clip's sound as raw samples, or null when it has none or it cannot be read.</summary>
    public VideoAudioTrack? LoadAudioTrack(IVideoBackend? backend = null) =>
        hasAudio ? (backend ?? VideoBackends.current).LoadAudio(this) : null;
}

/// <summary>
/// A video's sound, decoded whole: interleaved float samples in -1..1. The audio side turns it
/// into a playable clip.
/// </summary>
public sealed class VideoAudioTrack(float[] samples, int sampleRate, int channels)
{
    public float[] samples { get; } = samples;
    public int sampleRate { get; } = sampleRate;
    public int channels { get; } = channels;
    public double length => sampleRate > 0 && channels > 0 ? (double)samples.Length / channels / sampleRate : 0;
}
