using Audio;

namespace Content;

/// <summary>How a content player starts its sound: on a channel, held below the player, reporting its end.</summary>
public static class SoundPlayback
{
    /// <summary>
    /// Plays the clip on the channel and attaches the instance below <paramref name="parent"/> (so
    /// a spatial sound follows the player). A clip that was not found still makes an instance,
    /// which ends at once; an unknown channel or a missing audio manager gives none.
    /// </summary>
    public static AudioInstance? Play(string channel, AudioClip? clip, Transform parent, Action onAudioComplete)
    {
        var manager = AudioManager.instance.Alive();
        if (manager is null) return null;
        var audioInstance = manager.PlayAudioClip(channel, clip!);
        if (audioInstance is null) return null;
        audioInstance.transform.SetParent(parent, false);
        audioInstance.transform.localPosition = Vector3.Zero;
        audioInstance.onAudioComplete = onAudioComplete;
        return audioInstance;
    }
}
