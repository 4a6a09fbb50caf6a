namespace Hollowmere.Engine.Media;

/// <summary>How a clip's picture is fitted into the target texture.</summary>
public enum VideoAspectRatio { NoScaling, FitVertically, FitHorizontally, FitInside, FitOutside, Stretch }

/// <summary>
/// What a decoding session is asked for: the clip from a frame, at an output size. With
/// <see cref="loop"/> a backend may go on from frame 0 after the last frame in the same session
/// (it says so in <see cref="IVideoStream.loops"/>); with a
/// <see cref="frameStep"/> above 1 only every so many frames is delivered (fast playback shows no
/// more than that, and the decoder is spared converting the rest).
/// </summary>
public readonly record struct VideoStreamRequest(
    VideoClip clip, long startFrame, bool loop, int outputWidth, int outputHeight, VideoAspectRatio aspectRatio, int frameStep = 1);

/// <summary>A decoded picture: its frame number in the clip and its RGBA pixels (rows from the top), or none.</summary>
public readonly record struct VideoFrame(long index, byte[]? rgba);

/// <summary>
/// One decoding session of a clip. Frames come out in order; the player takes a frame once its
/// time has come and gives its buffer back when a newer frame has replaced it on screen.
/// Disposing ends the decoding at once.
/// </summary>
public interface IVideoStream : IDisposable
{
    /// <summary>The next decoded frame, without taking it.</summary>
    bool TryPeek(out VideoFrame frame);
    /// <summary>Takes the frame that <see cref="TryPeek"/> returned.</summary>
    void Take();
    /// <summary>Hands a frame's buffer back for reuse once nothing shows it any more.</summary>
    void Recycle(byte[] rgba);
    /// <summary>True when the decoder has delivered its last frame (none is left to come).</summary>
    bool ended { get; }
    /// <summary>Why the decoding failed, or null.</summary>
    string? error { get; }
    /// <summary>
    /// True when the session goes round: after the clip's last frame it delivers frame 0 again
    /// (and never ends). False for a backend that ends every session and leaves loops to the player.
    /// </summary>
    bool loops => false;
    /// <summary>
    /// Waits, at most <paramref name="within"/>, until a frame is decoded, the session ended or it
    /// failed; false when none of them came in time. A stream that decodes as it is asked needs no wait.
    /// </summary>
    bool WaitForFrame(TimeSpan within) => true;
}

/// <summary>Decodes clips: the FFmpeg backend on the desktop, the virtual one in tests.</summary>
public interface IVideoBackend
{
    /// <summary>Reads a file's metadata; null with <paramref name="error"/> when it is no readable video.</summary>
    VideoClipInfo? Probe(string path, out string? error);
    /// <summary>Starts decoding; errors are reported through the stream.</summary>
    IVideoStream Open(VideoStreamRequest request);
    /// <summary>The clip's sound decoded whole, or null.</summary>
    VideoAudioTrack? LoadAudio(VideoClip clip);
}

/// <summary>The backend new players use. Headless runs keep the virtual one; the desktop sets FFmpeg's.</summary>
public static class VideoBackends
{
    public static IVideoBackend current
    {
        get => ServiceContainer.current.Get<IVideoBackend>();
        set => ServiceContainer.current.Replace(value);
    }
}
