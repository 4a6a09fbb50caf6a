using Audio;
using Content;
using Effects;
using Story;
using Util;

namespace ui;

/// <summary>
/// The player's capture, after the fail scene: a hit, a 360-degree video with the screen's
/// filters off, the story's amber alert for the player 18 seconds in, and play starts again when
/// the video ends.
/// </summary>
public sealed class PrisonScreen : Component
{
    /// <summary>The world's PrisonScreen (a view onto its services; throws naming it when the world has none).</summary>
    public static PrisonScreen instance => ServiceContainer.current.Get<PrisonScreen>();
    [Resolved] private AudioManager audioManager = null!;
    [Resolved] private ChapterController chapterController = null!;
    [Resolved] private Movie360Player movie360Player = null!;
    [Resolved] private ScreenEffect screenEffect = null!;
    [Resolved] private StoryElementPlayerManager storyElementPlayerManager = null!;
    [Resolved] private Timer timer = null!;
    [Resolved] private VideoCanvas videoCanvas = null!;

    public const string amberAlertStoryElementName = "player-amber-alert";
    public const float amberAlertTime = 18f;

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
        if (boomAudioClip is not null && boomAudioClip) audioManager.PlayAudioClip("Effects", boomAudioClip);
        videoCanvas.Clear360VideoTexture(Color.clear);
        ScreenVideos.Play360(this, videoClip, VideoComplete, "prison");
        screenEffect.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.None, false);
        // Not cancelled when the screen closes: a video shorter than this still gets its alert.
        timer.AddTimer(amberAlertTime, RaiseAmberAlert);
    }

    public void Deactivate()
    {
        isActive = false;
        movie360Player.StopVideoClip();
        gameObject.SetActive(false);
    }

    private void VideoComplete()
    {
        Deactivate();
        chapterController.Activate();
    }

    public void RaiseAmberAlert()
    {
        var story = chapterController.storyParser;
        if (story is null || !story.globalStoryElementMap.TryGetValue(amberAlertStoryElementName, out var element))
        {
            Debug.Log("PRISON: THE STORY HAS NO ELEMENT " + amberAlertStoryElementName);
            return;
        }
        storyElementPlayerManager.PlayStoryElement(element, null);
    }
}
