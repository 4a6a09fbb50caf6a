namespace Audio;

/// <summary>
/// Plays one random scare sound on request and reports when it has finished. The first scare
/// after a story element has started comes from the initial prompts.
/// </summary>
public sealed class RandomScareAudio : Component
{
    /// <summary>The world's RandomScareAudio (a view onto its services; throws naming it when the world has none).</summary>
    public static RandomScareAudio instance => ServiceContainer.current.Get<RandomScareAudio>();
    [Resolved] private AudioManager audioManager = null!;

    public AudioClip[] initialPromptAudioClipArray = Array.Empty<AudioClip>();
    public AudioClip[] scareAudioClipArray = Array.Empty<AudioClip>();
    [NonSerialized] public AudioInstance? audioInstance;
    public Action? onRandomScareAudioComplete;

    public void PlayRandomScareAudio(Action? inOnRandomScareAudioComplete, bool useInitialPromptArray)
    {
        onRandomScareAudioComplete = inOnRandomScareAudioComplete;
        var clip = useInitialPromptArray ? GetRandomInitialPromptAudioClip() : GetRandomScareAudioClip();
        audioInstance = audioManager.PlayAudioClip("UI", clip);
        if (audioInstance) audioInstance.onAudioComplete = OnAudioComplete;
    }

    /// <summary>Ends the current scare sound; the caller's callback is not called.</summary>
    public void StopCurrentRandomScareAudio()
    {
        if (audioInstance) audioInstance.Shutdown();
        audioInstance = null;
    }

    public AudioClip GetRandomScareAudioClip() =>
        scareAudioClipArray[GameRandom.Range(0, scareAudioClipArray.Length)];

    public AudioClip GetRandomInitialPromptAudioClip() =>
        initialPromptAudioClipArray[GameRandom.Range(0, initialPromptAudioClipArray.Length)];

    private void OnAudioComplete()
    {
        if (audioInstance) audioInstance.Shutdown();
        audioInstance = null;
        onRandomScareAudioComplete?.Invoke();
    }
}
