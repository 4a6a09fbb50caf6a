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
    /// <summary>The world's MirrorPortalScreen (a view onto its services; throws naming it when the world has none).</summary>
    public static MirrorPortalScreen instance => ServiceContainer.current.Get<MirrorPortalScreen>();
    [Resolved] private AudioManager audioManager = null!;
    [Resolved] private ChapterController chapterController = null!;
    [Resolved] private Movie360Player movie360Player = null!;
    [Resolved] private ScreenEffect screenEffect = null!;

    public AudioClip? boomAudioClip;
    public VideoClip? videoClip;
    [NonSerialized] public bool isActive;

    public override void Awake()
    {
        gameObject.SetActive(false);
    }

    public void Activate()
    {
        isActive = true;
        gameObject.SetActive(true);
        chapterController.UnloadAllBundled();
        PlayBoom();
        ScreenVideos.Play360(this, videoClip, VideoComplete, "mirror portal");
        screenEffect.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.None, false);
    }

    public void Deactivate()
    {
        isActive = false;
        PlayBoom();
        movie360Player.StopVideoClip();
        gameObject.SetActive(false);
    }

    private void VideoComplete()
    {
        Deactivate();
        chapterController.Activate();
    }

    private void PlayBoom()
    {
        if (boomAudioClip is not null && boomAudioClip) audioManager.PlayAudioClip("Effects", boomAudioClip);
    }
}
