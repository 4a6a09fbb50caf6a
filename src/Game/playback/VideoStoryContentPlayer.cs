using Story;

namespace Content;

/// <summary>
/// What the flat and the 360-degree video contents share: the engine video player on the content
/// player's object, heard once; a story clip prepared on it (not looping, not playing at once,
/// held until its first frame); its end by itself, the speed-up and the stop. A clip that cannot
/// be decoded (the player has said why, once) counts as prepared and its picture as ended, so the
/// element completes and the story goes on instead of waiting for a picture that never comes.
/// </summary>
public abstract class VideoStoryContentPlayer : StoryContentPlayer
{
    [Resolved] private Util.Timer timer = null!;

    public VideoPlayer? videoPlayer;
    [NonSerialized] public VideoClip? currentVideoClip;
    [NonSerialized] public bool areMoviesSpedUp;

    [NonSerialized] private bool isSubscribed;
    /// <summary>The clip of this content could not be decoded; it is not asked to play again.</summary>
    [NonSerialized] public bool hasVideoFailed;
    [NonSerialized] private bool isVideoAskedToPlay;

    /// <summary>Takes the video player of this object, listens to it once and readies it for a story clip.</summary>
    protected void TakeVideoPlayer()
    {
        videoPlayer = GetComponent<VideoPlayer>();
        if (videoPlayer is null) return;
        if (!isSubscribed)
        {
            videoPlayer.errorReceived += errorReceived;
            videoPlayer.frameDropped += frameDropped;
            videoPlayer.prepareCompleted += prepareCompleted;
            videoPlayer.started += started;
            videoPlayer.loopPointReached += OnLoopPointReached;
            isSubscribed = true;
        }
        videoPlayer.isLooping = false;
        videoPlayer.playOnAwake = false;
        videoPlayer.waitForFirstFrame = true;
    }

    /// <summary>Finds the clip by name and prepares it; readiness comes back as the preload report.</summary>
    protected void PrepareVideoClip(string? clipName)
    {
        currentVideoClip = PlaybackAssets.Load<VideoClip>(clipName);
        hasVideoFailed = false;
        isVideoAskedToPlay = false;
        if (videoPlayer is null) return;
        videoPlayer.clip = currentVideoClip;
        videoPlayer.Prepare();
    }

    /// <summary>Fills the video's texture with one colour (colour and depth); the bound target stays bound.</summary>
    public void ClearVideoTexture(Color color) => videoPlayer.Alive()?.targetTexture?.Clear(color);

    public void StopVideoClip()
    {
        if (videoPlayer) videoPlayer.clip = null;
        currentVideoClip = null;
    }

    public void SetSpeedUpMovies(bool inAreMoviesSpedUp)
    {
        areMoviesSpedUp = inAreMoviesSpedUp;
        if (videoPlayer) videoPlayer.playbackSpeed = areMoviesSpedUp ? 10f : 1f;
    }

    /// <summary>Plays the prepared clip; one that failed ends its picture at the timer's next step instead.</summary>
    protected void PlayVideo()
    {
        isVideoAskedToPlay = true;
        if (hasVideoFailed) EndVideoSoon();
        else videoPlayer.Alive()?.Play();
    }

    private Action? endVideoStep;
    private Action EndVideoStep => endVideoStep ??= OnEndVideo;

    /// <summary>The clip ended by itself: the end runs at the timer's next step.</summary>
    public void OnLoopPointReached(VideoPlayer source) => EndVideoSoon();

    private void EndVideoSoon() => timer.AddTimer(0f, EndVideoStep);

    public abstract void OnEndVideo();

    public override void OnDestroy()
    {
        if (videoPlayer is null || !isSubscribed) return;
        videoPlayer.errorReceived -= errorReceived;
        videoPlayer.frameDropped -= frameDropped;
        videoPlayer.prepareCompleted -= prepareCompleted;
        videoPlayer.started -= started;
        videoPlayer.loopPointReached -= OnLoopPointReached;
        isSubscribed = false;
    }

    private void prepareCompleted(VideoPlayer source) => onContentPreloadComplete?.Invoke();
    // The player has logged the error with the clip's name. Before the picture is asked for, the
    // content is ready (with nothing to show); after, its picture has ended.
    private void errorReceived(VideoPlayer source, string message)
    {
        if (hasVideoFailed) return;
        hasVideoFailed = true;
        if (isVideoAskedToPlay) EndVideoSoon();
        else onContentPreloadComplete?.Invoke();
    }
    private void frameDropped(VideoPlayer source) { }
    private void started(VideoPlayer source) { }
}
