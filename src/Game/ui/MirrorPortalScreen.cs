using Audio;
using Content;
using Effects;
using Util;

namespace ui;

/// <summary>
/// The mirror portal: a hit, a 360-degree video with the screen's filters off, the hit again,
/// and play goes on. Nothing in the story opens it; the debug panel does.
/// </summary>
public sealed class MirrorPortalScreen : Component
{
    public static MirrorPortalScreen? instance { get => WorldLocal<MirrorPortalScreen>.value; set => WorldLocal<MirrorPortalScreen>.value = value; }

    public AudioClip? boomAudioClip;
    public VideoClip? videoClip;
    [NonSerialized] public bool isActive;

    public override void Awake()
    {
        instance = this;
        gameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Activate()
    {
        isActive = true;
        gameObject.SetActive(true);
        ChapterController.instance.Alive()?.UnloadAllBundled();
        PlayBoom();
        ScreenVideos.Play360(this, videoClip, VideoComplete, "mirror portal");
        ScreenEffect.instance.Alive()?.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.None, false);
    }

    public void Deactivate()
    {
        isActive = false;
        PlayBoom();
        Movie360Player.instance.Alive()?.StopVideoClip();
        gameObject.SetActive(false);
    }

    private void VideoComplete()
    {
        Deactivate();
        ChapterController.instance.Alive()?.Activate();
    }

    private void PlayBoom()
    {
        if (boomAudioClip is not null && boomAudioClip) AudioManager.instance.Alive()?.PlayAudioClip("Effects", boomAudioClip);
    }
}
