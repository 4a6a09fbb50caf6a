using Audio;
using Controls;
using Effects;
using Util;
using Story;

namespace Content;

/// <summary>
/// The summoning beat: a pentagram video with its sound over a camera image dimmed almost to
/// black. Three seconds in it starts listening; a voice above the level (or the chapter
/// controller's loud-player report) ends the video two seconds later, otherwise the video plays
/// to its end. Either way the camera image comes back and the content completes.
/// </summary>
public class PentagramContentPlayer : StoryContentPlayer
{
    [Resolved] private ChapterController chapterController = null!;
    [Resolved] private MicrophoneControls microphoneControls = null!;
    [Resolved] private ScreenEffect screenEffect = null!;
    [Resolved] private Util.Timer timer = null!;

    [NonSerialized] public PentagramContent? pentagramContent;
    public const float voiceVolumeThreshold = 0.17f;
    /// <summary>Seconds after the start before the voice is listened for.</summary>
    public const float deafTime = 3f;
    /// <summary>Seconds from the voice to the end of the video.</summary>
    public const float endAfterVoiceTime = 2f;
    public RawImage? rawImage;
    public VideoPlayer? videoPlayer;
    [NonSerialized] public VideoClip? startVideoClip;
    [NonSerialized] public VideoClip? loopVideoClip;
    [NonSerialized] public AudioInstance? audioInstance;
    [NonSerialized] public bool isVideoComplete;

    [NonSerialized] private VideoPlayer? subscribedVideoPlayer;
    [NonSerialized] private ChapterController? subscribedChapterController;

    public override void InitContent()
    {
        rawImage = GetComponent<RawImage>();
        videoPlayer = GetComponent<VideoPlayer>();
        if (videoPlayer is not null && !ReferenceEquals(subscribedVideoPlayer, videoPlayer))
        {
            videoPlayer.loopPointReached += OnLoopPointReached;
            videoPlayer.errorReceived += OnVideoError;
            subscribedVideoPlayer = videoPlayer;
        }
        pentagramContent = storyElementContent as PentagramContent;
        isVideoComplete = false;

        screenEffect.FadeOut(0.1f);

        var startAudioClip = PlaybackAssets.Load<AudioClip>(pentagramContent?.startAudioClip);
        startVideoClip = PlaybackAssets.Load<VideoClip>(pentagramContent?.startVideoClip);

        ClearVideoTexture(Color.clear);
        PlayVideoClip(startVideoClip, false);
        timer.AddTimer(deafTime, WaitForSpokenNameStep);

        audioInstance = SoundPlayback.Play("Effects", startAudioClip, transform, OnAudioComplete);
    }

    public void PlayVideoClip(VideoClip? videoClip, bool isLooping)
    {
        if (!videoPlayer) return;
        videoPlayer.playbackSpeed = 1f;
        videoPlayer.isLooping = isLooping;
        videoPlayer.waitForFirstFrame = true;
        videoPlayer.clip = videoClip;
        videoPlayer.Play();
    }

    public void StopVideoClip()
    {
        if (videoPlayer) videoPlayer.clip = null;
        startVideoClip = null;
        loopVideoClip = null;
    }

    public void ClearVideoTexture(Color color) => videoPlayer.Alive()?.targetTexture?.Clear(color);

    private Action? waitForSpokenNameStep;
    private Action WaitForSpokenNameStep => waitForSpokenNameStep ??= WaitForSpokenName;

    public void WaitForSpokenName()
    {
        // This request replaces whatever the microphone was watching for, the controller's too.
        microphoneControls.LookForVolumeThreshold(voiceVolumeThreshold, OnVolumeThresholdReached);
        var controller = chapterController.Alive();
        if (controller is null) return;
        controller.onVolumeThresholdReachedDelegate.Remove(OnVolumeThresholdReached);   // one subscription, however often it plays
        controller.onVolumeThresholdReachedDelegate.Add(OnVolumeThresholdReached);
        subscribedChapterController = controller;
    }

    public void OnVolumeThresholdReached()
    {
        // Reports can outlive the player (the microphone holds the callback): a destroyed one hears nothing.
        if (isDestroyed) return;
        microphoneControls.StopLookingForVolumeThreshold();
        timer.AddTimer(endAfterVoiceTime, OnEndVideoStep);
    }

    public void OnLoopPointReached(VideoPlayer source) => timer.AddTimer(0f, OnEndVideoStep);

    // A ritual video that cannot be decoded (the player has said why) ends as its end would.
    private void OnVideoError(VideoPlayer source, string message) => OnLoopPointReached(source);

    private Action? onEndVideoStep;
    private Action OnEndVideoStep => onEndVideoStep ??= OnEndVideo;

    public void OnEndVideo()
    {
        screenEffect.FadeIn();
        StopVideoClip();
        isVideoComplete = true;
        OnContentComplete();
    }

    /// <summary>Ends the video at once (for binding in the scene; the story does not call it).</summary>
    public void QuitEarly() => OnEndVideo();

    public void OnAudioComplete() { }

    public override void CleanupContent()
    {
        if (audioInstance) audioInstance.Shutdown();
        audioInstance = null;
        base.CleanupContent();
    }

    public override void OnDestroy()
    {
        if (subscribedVideoPlayer is not null)
        {
            subscribedVideoPlayer.loopPointReached -= OnLoopPointReached;
            subscribedVideoPlayer.errorReceived -= OnVideoError;
        }
        subscribedVideoPlayer = null;
        if (subscribedChapterController is not null) subscribedChapterController.onVolumeThresholdReachedDelegate.Remove(OnVolumeThresholdReached);
        subscribedChapterController = null;
        // A microphone watch that would call into this player is dropped with it.
        var microphone = microphoneControls.Alive();
        if (microphone is not null && microphone.onVolumeThresholdReached is { } callback && ReferenceEquals(callback.Target, this))
            microphone.onVolumeThresholdReached = null;
    }
}
