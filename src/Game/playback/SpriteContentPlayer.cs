using Audio;
using Util;

namespace Story;

/// <summary>Shows a picture for <c>secondsToWait</c> seconds, with an optional sound that does not end it.</summary>
public class SpriteContentPlayer : StoryContentPlayer
{
    [Resolved] private AudioManager audioManager = null!;
    [Resolved] private Timer timer = null!;

    public Image? image;
    [NonSerialized] public SpriteContent? spriteContent;
    [NonSerialized] public Sprite? sprite;
    [NonSerialized] public AudioInstance? audioInstance;

    public override void InitContent()
    {
        spriteContent = storyElementContent as SpriteContent;
        if (spriteContent is null) return;
        sprite = PlaybackAssets.Load<Sprite>(spriteContent.sprite);
        if (image) image.sprite = sprite;

        Debug.Log("PLAY SPRITE: " + sprite + ": " + spriteContent.sprite + ": " + image);

        timer.AddTimer(spriteContent.secondsToWait, ContentCompleteStep);

        if (!string.IsNullOrEmpty(spriteContent.audioClip))
        {
            var clip = PlaybackAssets.Load<AudioClip>(spriteContent.audioClip);
            audioInstance = audioManager.PlayAudioClip("Spacial", clip!);
            if (audioInstance)
            {
                audioInstance.transform.SetParent(transform, false);
                audioInstance.onAudioComplete = OnAudioComplete;
            }
        }
    }

    public override void CleanupContent()
    {
        if (audioInstance)
        {
            audioInstance.Shutdown();
        }
        audioInstance = null;
        if (image) image.sprite = null;
        // The picture was loaded for this content alone; the bundle hands out a fresh one next time.
        if (sprite is not null) Destroy(sprite);
        sprite = null;
    }

    /// <summary>The sound ending does not end the picture.</summary>
    public void OnAudioComplete() { }
}
