using Audio;
using Util;

namespace Util;

/// <summary>The small operations the special effects call: scare sounds, the ambient bed, battery drain.</summary>
public partial class ChapterController
{
    public const float batteryDrainRepeatTime = 10f;

    public AudioClip? batteryDrainAudioClip;
    [NonSerialized] public bool disableRandomAudio;

    public void DisableRandomAudio()
    {
        Debug.Log("******************* DISABLE RANDOM AUDIO");
        disableRandomAudio = true;
    }

    public void EnableRandomAudio()
    {
        Debug.Log("******************* ENABLE RANDOM AUDIO");
        disableRandomAudio = false;
    }

    public void PauseBackgroundAudio() => backgroundAudio.Pause();

    public void ResumeBackgroundAudio() => backgroundAudio.Resume();

    private Action? startBatteryDrainStep;
    private Action StartBatteryDrainStep => startBatteryDrainStep ??= StartBatteryDrain;

    /// <summary>Plays the drain sound and again every 10 seconds; calling it twice keeps one repeat.</summary>
    public void StartBatteryDrain()
    {
        if (batteryDrainAudioClip is not null && batteryDrainAudioClip)
            audioManager.PlayAudioClip("Effects", batteryDrainAudioClip);
        timer.AddTimer(batteryDrainRepeatTime, StartBatteryDrainStep);
    }

    /// <summary>Ends the repeats; a sound already playing plays on.</summary>
    public void StopBatteryDrain() => timer.CancelTimer(StartBatteryDrainStep);
}
