using Audio;
using Effects;
using Util;
using Story;

namespace Content;

/// <summary>
/// Plays a flat video of a story element on a picture in the room (or on the screen), with an
/// optional sound on any channel. The content ends with the picture or with the sound, as its
/// cut-off options say; the camera image is dimmed while it plays, and the element can be locked
/// in front of the camera, and released, at given video frames.
/// </summary>
public class VideoContentPlayer : VideoStoryContentPlayer
{
    [Resolved] private ScreenEffect screenEffect = null!;
    [Resolved] private Util.Timer timer = null!;

    public Material? litMaterial;
    public Material? unlitMaterial;
    [NonSerialized] public VideoContent? videoContent;
    public RawImage? rawImage;
    [NonSerialized] public RenderTexture? renderTexture;
    [NonSerialized] public AudioInstance? audioInstance;
    [NonSerialized] public bool isVideoComplete;

    public override void PreloadContent()
    {
        TakeVideoPlayer();
        rawImage = GetComponent<RawImage>();
        if (rawImage is not null) rawImage.enabled = false;

        if (videoPlayer is not null)
        {
            // Each video content player draws into a texture of its own, sized like the scene's.
            var template = videoPlayer.targetTexture;
            var descriptor = template is not null ? template.descriptor : new RenderTextureDescriptor(1280, 720);
            var made = new RenderTexture(descriptor, "VideoContentTexture");
            ReleaseRenderTexture();
            renderTexture = made;
            if (rawImage is not null) rawImage.texture = renderTexture;
            videoPlayer.targetTexture = renderTexture;
        }

        videoContent = storyElementContent as VideoContent;
        PrepareVideoClip(videoContent?.videoClip);
    }

    public override void InitContent()
    {
        videoContent = storyElementContent as VideoContent;
        var content = videoContent;
        if (content is null) return;
        isVideoComplete = false;

        if (!content.dontFadeOut) screenEffect.FadeOut(0.3f);

        if (rawImage is not null)
        {
            VideoPicture.SetMaterial(rawImage, content.disableLighting ? unlitMaterial : litMaterial);
            rawImage.color = Color.white.WithAlpha(content.alpha);
        }

        ClearVideoTexture(content.alpha != 1f ? Color.clear : Color.black);

        if (videoPlayer is not null)
        {
            videoPlayer.playbackSpeed = content.speed;
            if (content.seek != 0f) videoPlayer.time = content.seek;
        }

        if (content.delayVideo > 0f) timer.AddTimer(content.delayVideo, StartVideoStep);
        else StartVideo();

        if (content.clearVideoTextureTime != 0f)
            timer.AddTimer(content.clearVideoTextureTime, ClearVideoTextureStep);

        if (!string.IsNullOrEmpty(content.audioClip))
        {
            var clip = PlaybackAssets.Load<AudioClip>(content.audioClip);
            audioInstance = SoundPlayback.Play(content.audioChannel, clip, transform, OnAudioComplete);
        }
    }

    public override void Update()
    {
        var content = videoContent;
        if (content is null || !videoPlayer) return;
        long frame = videoPlayer.frame;
        if (content.lockScreen != -1 && frame > content.lockScreen)
        {
            // Written into the story record, so the lock fires once per reading of the script.
            content.lockScreen = -1;
            GetComponentInParent<StoryElementPlayer>(true).Alive()?.OnLockScreen();
        }
        if (content.unlockScreen != -1 && frame > content.unlockScreen)
        {
            content.unlockScreen = -1;
            GetComponentInParent<StoryElementPlayer>(true).Alive()?.OnUnlockScreen();
        }
    }

    private Action? startVideoStep;
    private Action StartVideoStep => startVideoStep ??= StartVideo;

    public void StartVideo()
    {
        if (rawImage is not null) rawImage.enabled = true;
        PlayVideo();
    }

    private Action? clearVideoTextureStep;
    private Action ClearVideoTextureStep => clearVideoTextureStep ??= ClearVideoTexture;

    /// <summary>The clear-texture step: the picture ends here, cleared to transparent.</summary>
    public void ClearVideoTexture()
    {
        videoPlayer.Alive()?.Stop();
        ClearVideoTexture(Color.clear);
        OnEndVideo();
    }

    public override void OnEndVideo()
    {
        var content = videoContent;
        if (content is null || !content.fadeInAtContentComplete) screenEffect.FadeIn();
        StopVideoClip();
        isVideoComplete = true;

        var sound = audioInstance.Alive();
        if (sound is null || !sound.IsPlaying() || (content?.cutOffAudioWhenVideoComplete ?? false))
            OnContentComplete();
    }

    public void OnAudioComplete()
    {
        if (isVideoComplete || (videoContent?.cutOffVideoWhenAudioComplete ?? false))
            OnContentComplete();
    }

    public override void CleanupContent()
    {
        if (audioInstance)
        {
            audioInstance.Shutdown();
        }
        audioInstance = null;
        if (!(videoContent?.dontFadeOut ?? false)) screenEffect.FadeIn();
        var timer = this.timer.Alive();
        timer?.CancelTimer(StartVideoStep);
        timer?.CancelTimer(ClearVideoTextureStep);
        currentVideoClip = null;
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        ReleaseRenderTexture();
    }

    private void ReleaseRenderTexture()
    {
        if (renderTexture) renderTexture.Release();
        renderTexture = null;
    }
}
