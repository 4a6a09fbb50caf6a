namespace Content;

/// <summary>
/// The screens' full-screen flat videos (start, ritual and prison screens): every clip plays into
/// one render texture that the video canvas shows. Not used by story contents.
/// </summary>
public sealed class MoviePlayer : Component
{
    public static MoviePlayer? instance { get => WorldLocal<MoviePlayer>.value; set => WorldLocal<MoviePlayer>.value = value; }

    public RenderTexture? regularVideoTexture;
    public VideoPlayer? videoPlayer;
    [NonSerialized] public VideoClip? currentVideoClip;
    [NonSerialized] public Action? onVideoClipComplete;
    [NonSerialized] public bool areMoviesSpedUp;
    [NonSerialized] public Audio.AudioInstance? audioInstance;

    [NonSerialized] private bool isSubscribed;

    public override void Start()
    {
        instance = this;
        videoPlayer = GetComponent<VideoPlayer>();
        if (videoPlayer is null || isSubscribed) return;
        videoPlayer.clip = null;
        videoPlayer.loopPointReached += OnLoopPointReached;
        videoPlayer.errorReceived += errorReceived;
        videoPlayer.frameDropped += frameDropped;
        videoPlayer.prepareCompleted += prepareCompleted;
        videoPlayer.started += started;
        isSubscribed = true;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void PlayVideoClip(VideoClip? videoClip, Action? inOnVideoClipComplete, bool isLooping)
    {
        var player = videoPlayer.Alive();
        if (player is null) return;
        player.targetTexture = regularVideoTexture;
        player.aspectRatio = VideoAspectRatio.Stretch;
        currentVideoClip = videoClip;
        onVideoClipComplete = inOnVideoClipComplete;
        player.playbackSpeed = areMoviesSpedUp ? 10f : 1f;
        player.isLooping = isLooping;
        player.playOnAwake = false;
        player.waitForFirstFrame = true;
        player.clip = videoClip;
        player.Play();
    }

    /// <summary>Stops the clip; a stored callback stays until the next clip replaces it.</summary>
    public void StopVideoClip()
    {
        var player = videoPlayer.Alive();
        if (player is not null)
        {
            player.targetTexture = regularVideoTexture;
            player.aspectRatio = VideoAspectRatio.Stretch;
            player.clip = null;
        }
        currentVideoClip = null;
    }

    public void SetSpeedUpMovies(bool inAreMoviesSpedUp)
    {
        areMoviesSpedUp = inAreMoviesSpedUp;
        if (videoPlayer.Alive() is { } player) player.playbackSpeed = areMoviesSpedUp ? 10f : 1f;
    }

    public void OnLoopPointReached(VideoPlayer source)
    {
        if (source.isLooping) return;
        StopVideoClip();
        var callback = onVideoClipComplete;
        if (callback is null) return;
        // Cleared first, so the callback may start the next clip with a callback of its own.
        onVideoClipComplete = null;
        callback();
    }

    private void errorReceived(VideoPlayer source, string message) { }
    private void frameDropped(VideoPlayer source) { }
    private void prepareCompleted(VideoPlayer source) { }
    private void started(VideoPlayer source) { }
}
