using Controls;

namespace Util;

/// <summary>The loudness watch: on while play may crack the screen, off around a vibration or a quiet element.</summary>
public partial class ChapterController
{
    public const float screenCrackVolumeThreshold = 0.4f;

    /// <summary>Told every time the loudness watch fires, in subscription order.</summary>
    public List<Action> onVolumeThresholdReachedDelegate = new();

    [NonSerialized] public float standingStillTime;

    /// <summary>Re-arms the microphone watch (and starts recording).</summary>
    public void EnableFailure()
    {
        MicrophoneControls.instance.Alive()?.LookForVolumeThreshold(screenCrackVolumeThreshold, OnVolumeThresholdReached);
    }

    public void DisableFailure()
    {
        standingStillTime = 0f;
        MicrophoneControls.instance.Alive()?.StopLookingForVolumeThreshold();
    }

    /// <summary>
    /// The watch fired: every subscriber hears it first. Cracking the screen for a loud player
    /// joins here with the per-frame monitoring.
    /// </summary>
    public void OnVolumeThresholdReached()
    {
        foreach (var subscriber in onVolumeThresholdReachedDelegate.ToArray()) subscriber();
    }
}
