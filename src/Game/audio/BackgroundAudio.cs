namespace Audio;

/// <summary>
/// The ambient bed of a chapter: one looping bed clip, and every 45 to 90 seconds a swell played
/// over it while the bed is ducked to 30 %.
/// </summary>
public sealed class BackgroundAudio : Component
{
    /// <summary>The world's BackgroundAudio (a view onto its services; throws naming it when the world has none).</summary>
    public static BackgroundAudio instance => ServiceContainer.current.Get<BackgroundAudio>();
    [Resolved] private AudioManager audioManager = null!;
    [Resolved] private Util.Timer timer = null!;

    public AudioClip? backgroundAudioClip;
    public AudioClip[] swellAudioClipArray = Array.Empty<AudioClip>();
    public const float minTimeBetweenSwells = 45f;
    public const float maxTimeBetweenSwells = 90f;
    [NonSerialized] public AudioInstance? backgroundAudioInstance;
    [NonSerialized] public AudioInstance? swellAudioInstance;

    /// <summary>The bed's volume while a swell plays.</summary>
    public const float duckedBedVolume = 0.3f;

    /// <summary>Starts the bed and schedules the first swell. Stop a running bed first.</summary>
    public void Play()
    {
        backgroundAudioInstance = audioManager.PlayAudioClip("Background", backgroundAudioClip!);
        ChooseNextSwell();
    }

    public void Stop()
    {
        if (backgroundAudioInstance) backgroundAudioInstance.Shutdown();
        backgroundAudioInstance = null;
        CancelSwell();
    }

    public void Pause()
    {
        if (backgroundAudioInstance) backgroundAudioInstance.Stop();
        CancelSwell();
    }

    /// <summary>Restarts the bed from its beginning at full volume and schedules the next swell.</summary>
    public void Resume()
    {
        if (!backgroundAudioInstance) return;
        backgroundAudioInstance!.Play();
        backgroundAudioInstance.SetVolume(1f);
        ChooseNextSwell();
    }

    private void ChooseNextSwell() =>
        timer.AddTimer(GameRandom.Range(minTimeBetweenSwells, maxTimeBetweenSwells), PlayNextSwellStep);

    private Action? playNextSwellStep;
    private Action PlayNextSwellStep => playNextSwellStep ??= PlayNextSwell;

    private void PlayNextSwell()
    {
        var swell = swellAudioClipArray[GameRandom.Range(0, swellAudioClipArray.Length)];
        swellAudioInstance = audioManager.PlayAudioClip("BackgroundNoLoop", swell);
        if (swellAudioInstance) swellAudioInstance.onAudioComplete = OnSwellCompleteStep;
        if (backgroundAudioInstance) backgroundAudioInstance.SetVolume(duckedBedVolume);
    }

    private Action? onSwellCompleteStep;
    private Action OnSwellCompleteStep => onSwellCompleteStep ??= OnSwellComplete;

    private void OnSwellComplete()
    {
        CancelSwell();
        if (backgroundAudioInstance) backgroundAudioInstance.SetVolume(1f);
        ChooseNextSwell();
    }

    private void CancelSwell()
    {
        if (swellAudioInstance) swellAudioInstance.Shutdown();
        swellAudioInstance = null;
        timer.CancelTimer(PlayNextSwellStep);
    }
}
