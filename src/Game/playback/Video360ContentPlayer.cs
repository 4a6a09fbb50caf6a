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
        TimeCodePanel.instance.Alive()?.Deactivate();
        PlayBoom();
        ScreenEffect.instance.Alive()?.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.None, false);
        SkyVideo.SetRotation(GyroControls.instance.Alive()?.GetYaw() ?? 0f);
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

    private void PlayBoom()
    {
        if (!boomAudioClip) return;
        Audio.AudioManager.instance.Alive()?.PlayAudioClip("Effects", boomAudioClip);
    }
}
