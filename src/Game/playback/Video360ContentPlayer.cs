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
public class Video360ContentPlayer : VideoStoryContentPlayer
{
    [Resolved] private Audio.AudioManager audioManager = null!;
    [Resolved] private GyroControls gyroControls = null!;
    [Resolved] private ScreenEffect screenEffect = null!;
    [Resolved] private TimeCodePanel timeCodePanel = null!;

    public AudioClip? boomAudioClip;
    [NonSerialized] public Video360Content? video360Content;

    public override void PreloadContent()
    {
        TakeVideoPlayer();
        video360Content = storyElementContent as Video360Content;
        PrepareVideoClip(video360Content?.videoClip);
    }

    public override void InitContent()
    {
        video360Content = storyElementContent as Video360Content;
        timeCodePanel.Deactivate();
        PlayBoom();
        screenEffect.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.None, false);
        SkyVideo.SetRotation(gyroControls.GetYaw());
        SkyVideo.ClearToSky(true);
        ClearVideoTexture(Color.black);
        StartVideo();
    }

    public void StartVideo() => PlayVideo();

    public override void OnEndVideo()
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

    public override void OnContentComplete()
    {
        // A destroyed player (a late event) must not set the screen's mode for whatever plays next.
        if (!this) return;
        if (isContentPlaying)
        {
            bool glitch = storyElement is { glitchAtEnd: true };
            screenEffect.SetScreenEffectMode(glitch ? ScreenEffect.ScreenEffectMode.Glitch : ScreenEffect.ScreenEffectMode.ScanLines, false);
        }
        base.OnContentComplete();
    }

    public override void CleanupContent()
    {
        timeCodePanel.Activate();
        SkyVideo.ClearToSky(false);
        currentVideoClip = null;
    }

    private void PlayBoom()
    {
        if (!boomAudioClip) return;
        audioManager.PlayAudioClip("Effects", boomAudioClip);
    }
}
