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
        if (boomAudioClip is not null && boomAudioClip) AudioManager.instance.Alive()?.PlayAudioClip("Effects", boomAudioClip);
        VideoCanvas.instance.Alive()?.Clear360VideoTexture(Color.clear);
        ScreenVideos.Play360(this, videoClip, VideoComplete, "prison");
        ScreenEffect.instance.Alive()?.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.None, false);
        // Not cancelled when the screen closes: a video shorter than this still gets its alert.
        Timer.instance.Alive()?.AddTimer(amberAlertTime, RaiseAmberAlert);
    }

    public void Deactivate()
    {
        isActive = false;
        Movie360Player.instance.Alive()?.StopVideoClip();
        gameObject.SetActive(false);
    }

    private void VideoComplete()
    {
        Deactivate();
        ChapterController.instance.Alive()?.Activate();
    }

    public void RaiseAmberAlert()
    {
        var story = ChapterController.instance.Alive()?.storyParser;
        if (story is null || !story.globalStoryElementMap.TryGetValue(amberAlertStoryElementName, out var element))
        {
            Debug.Log("PRISON: THE STORY HAS NO ELEMENT " + amberAlertStoryElementName);
            return;
        }
        StoryElementPlayerManager.instance.Alive()?.PlayStoryElement(element, null);
    }
}
