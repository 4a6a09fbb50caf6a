namespace Content;

/// <summary>
/// What the screens' two video services share: the engine video player on their object, a clip
/// played with its completion callback (at the debug panel's speed, held until its first frame),
/// and the end of a clip that does not loop, which stops it and hands the callback over once. A
/// clip that cannot be decoded (the player has said why, once) ends there: a screen waiting for
/// it goes on, and a looping one is taken off.
/// </summary>
public abstract class ScreenMoviePlayer : Component
{
    public VideoPlayer? videoPlayer;
    [NonSerialized] public VideoClip? currentVideoClip;
    [NonSerialized] public Action? onVideoClipComplete;
    [NonSerialized] public bool areMoviesSpedUp;

    [NonSerialized] private bool isSubscribed;

    public override void Start()
    {
        videoPlayer = GetComponent<VideoPlayer>();
        if (videoPlayer is null || isSubscribed) return;
        videoPlayer.clip = null;
        videoPlayer.loopPointReached += OnLoopPointReached;
        videoPlayer.errorReceived += OnVideoError;
        isSubscribed = true;
    }

    /// <summary>Starts <paramref name="videoClip"/> on the video player, remembering the callback for its end.</summary>
    protected void StartClip(VideoPlayer player, VideoClip? videoClip, Action? inOnVideoClipComplete, bool isLooping)
    {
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
    public abstract void StopVideoClip();

    public void SetSpeedUpMovies(bool inAreMoviesSpedUp)
    {
        areMoviesSpedUp = inAreMoviesSpedUp;
        if (videoPlayer.Alive() is { } player) player.playbackSpeed = areMoviesSpedUp ? 10f : 1f;
    }

    public void OnLoopPointReached(VideoPlayer source)
    {
        if (source.isLooping) return;
        EndClip();
    }

    private void OnVideoError(VideoPlayer source, string message)
    {
        if (source.isLooping) StopVideoClip();
        else EndClip();
    }

    private void EndClip()
    {
        StopVideoClip();
        var callback = onVideoClipComplete;
        if (callback is null) return;
        // Cleared first, so the callback may start the next clip with a callback of its own.
        onVideoClipComplete = null;
        callback();
    }
}
