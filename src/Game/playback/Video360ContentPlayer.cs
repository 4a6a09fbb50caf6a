using Controls;
using Effects;
using Util;
using ui;
using Story;

namespace Content;

/// <summary>
/// Plays a 360-degree video of a story element all around the player: the camera image goes off,
/// the sky shows the video turned by the heading at its start, a boom sounds, and the day
/// countdown hides until the content ends, when the scan lines (or a glitch) come back.
/// </summary>
public class Video360ContentPlayer : StoryContentPlayer
{
    public AudioClip? boomAudioClip;
    [NonSerialized] public Video360Content? video360Content;
    public VideoPlayer? videoPlayer;
    [NonSerialized] public VideoClip? currentVideoClip;
    [NonSerialized] public bool areMoviesSpedUp;

    [NonSerialized] private bool isSubscribed;

    public override void PreloadContent()
    {
        videoPlayer = GetComponent<VideoPlayer>();
        if (videoPlayer is not null && !isSubscribed)
        {
            videoPlayer.errorReceived += errorReceived;
            videoPlayer.frameDropped += frameDropped;
            videoPlayer.prepareCompleted += prepareCompleted;
            videoPlayer.started += started;
            videoPlayer.loopPointReached += OnLoopPointReached;
            isSubscribed = true;
        }
        if (videoPlayer is not null)
        {
            videoPlayer.isLooping = false;
            videoPlayer.playOnAwake = false;
            videoPlayer.waitForFirstFrame = true;
        }

        video360Content = storyElementContent as Video360Content;
        currentVideoClip = PlaybackAssets.Load<VideoClip>(video360Content?.videoClip);
        if (videoPlayer is null) return;
        videoPlayer.clip = currentVideoClip;
        videoPlayer.Prepare();
    }

    public override void InitContent()
    {
        video360Content = storyElementContent as Video360Content;
        TimeCodePanel.instance.Alive()?.Deactivate();
        PlayBoom();
        ScreenEffect.instance.Alive()?.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.None, false);
        SkyVideo.SetRotation(GyroControls.instance.Alive()?.GetYaw() ?? 0f);
        SkyVideo.ClearToSky(true);
        ClearVideoTexture(Color.black);
        StartVideo();
    }

    public void StartVideo() => videoPlayer.Alive()?.Play();

    public void ClearVideoTexture(Color color) => videoPlayer.Alive()?.targetTexture?.Clear(color);

    public void StopVideoClip()
    {
        if (videoPlayer) videoPlayer.clip = null;
        currentVideoClip = null;
    }

    public void OnLoopPointReached(VideoPlayer source) => Util.Timer.instance.Alive()?.AddTimer(0f, OnEndVideo);

    public void OnEndVideo()
    {
        StopVideoClip();
        OnContentComplete();
    }

    /// <summary>Ends the content with a boom (kept for binding in the scene; the story does not call it).</summary>
    public void OnVideoClipComplete()
    {
        PlayBoom();
        OnContentComplete();
    }

    public void SetSpeedUpMovies(bool inAreMoviesSpedUp)
    {
        areMoviesSpedUp = inAreMoviesSpedUp;
        if (videoPlayer) videoPlayer.playbackSpeed = areMoviesSpedUp ? 10f : 1f;
    }

    public override void OnContentComplete()
    {
        // A destroyed player (a late event) must not set the screen's mode for whatever plays next.
        if (!this) return;
        if (isContentPlaying)
        {
            bool glitch = storyElement is { glitchAtEnd: true };
            ScreenEffect.instance.Alive()?.SetScreenEffectMode(glitch ? ScreenEffect.ScreenEffectMode.Glitch : ScreenEffect.ScreenEffectMode.ScanLines, false);
        }
        base.OnContentComplete();
    }

    public override void CleanupContent()
    {
        TimeCodePanel.instance.Alive()?.Activate();
        SkyVideo.ClearToSky(false);
        currentVideoClip = null;
    }

    public override void OnDestroy()
    {
        if (videoPlayer is not null && isSubscribed)
        {
            videoPlayer.errorReceived -= errorReceived;
            videoPlayer.frameDropped -= frameDropped;
            videoPlayer.prepareCompleted -= prepareCompleted;
            videoPlayer.started -= started;
            videoPlayer.loopPointReached -= OnLoopPointReached;
            isSubscribed = false;
        }
    }

    private void PlayBoom()
    {
        if (!boomAudioClip) return;
        Audio.AudioManager.instance.Alive()?.PlayAudioClip("Effects", boomAudioClip);
    }

    private void prepareCompleted(VideoPlayer source) => onContentPreloadComplete?.Invoke();
    private void errorReceived(VideoPlayer source, string message) { }
    private void frameDropped(VideoPlayer source) { }
    private void started(VideoPlayer source) { }
}
