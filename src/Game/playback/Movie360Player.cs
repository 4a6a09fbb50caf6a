namespace Content;

/// <summary>
/// The screens' 360-degree videos (mirror portal and prison): the sky shows the video, turned by
/// the heading at its start, while the camera clears to the sky. Not used by story contents; it
/// never changes the screen effect (its callers do).
/// </summary>
public sealed class Movie360Player : Component
{
    public static Movie360Player? instance { get => WorldLocal<Movie360Player>.value; set => WorldLocal<Movie360Player>.value = value; }

    public VideoPlayer? videoPlayer;
    [NonSerialized] public VideoClip? currentVideoClip;
    [NonSerialized] public Action? onVideoClipComplete;
    [NonSerialized] public bool areMoviesSpedUp;

    [NonSerialized] private bool isSubscribed;

    public override void Start()
    {
        instance = this;
        videoPlayer = GetComponent<VideoPlayer>();
        if (videoPlayer is null || isSubscribed) return;
        videoPlayer.clip = null;
        videoPlayer.loopPointReached += OnLoopPointReached;
        isSubscribed = true;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Plays a clip on the sky; <paramref name="is360"/> is not read.</summary>
    public void PlayVideoClip(VideoClip? videoClip, Action? inOnVideoClipComplete, bool isLooping, bool is360)
    {
        SkyVideo.SetRotation(Controls.GyroControls.instance.Alive()?.yaw ?? 0f);
        SkyVideo.ClearToSky(true);
        ClearVideoTexture(Color.black);
        currentVideoClip = videoClip;
        onVideoClipComplete = inOnVideoClipComplete;

        var player = videoPlayer.Alive();
        if (player is null) return;
        player.playbackSpeed = areMoviesSpedUp ? 10f : 1f;
        player.isLooping = isLooping;
        player.playOnAwake = false;
        player.waitForFirstFrame = true;
        player.clip = videoClip;
        player.Play();
    }

    public void StopVideoClip()
    {
        SkyVideo.ClearToSky(false);
        if (videoPlayer.Alive() is { } player) player.clip = null;
        currentVideoClip = null;
    }

    public void ClearVideoTexture(Color color) => videoPlayer.Alive()?.targetTexture?.Clear(color);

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
        onVideoClipComplete = null;
        callback();
    }
}
