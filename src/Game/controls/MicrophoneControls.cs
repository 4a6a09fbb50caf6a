namespace Controls;

/// <summary>
/// Listens to the first microphone and tells a caller, once, when the player has been louder
/// than a level. Recording runs into a 2-second looping clip; each frame the loudest squared
/// sample of the whole clip is the level. The level is heard only while headphones are
/// connected: without them it reads 0 and no threshold is ever reached.
/// </summary>
public sealed class MicrophoneControls : Component
{
    /// <summary>The world's MicrophoneControls (a view onto its services; throws naming it when the world has none).</summary>
    public static MicrophoneControls instance => ServiceContainer.current.Get<MicrophoneControls>();

    public const int recordingTime = 2;

    [NonSerialized] public bool isMicrophoneRecording;
    [NonSerialized] public string? deviceName;
    [NonSerialized] public float[] waveData = Array.Empty<float>();
    [NonSerialized] public AudioClip? recordingAudioClip;
    [NonSerialized] public int lastMicPosition;
    [NonSerialized] public bool didReachVolumeThreadhold;
    [NonSerialized] public float volumeThreadhold;
    public Action? onVolumeThresholdReached;

    /// <summary>The rate used when a device takes any rate and so names no maximum.</summary>
    public const int FallbackFrequency = 48000;

    public override void OnDestroy()
    {
        StopMicrophone();
    }

    public override void Update()
    {
        if (!isMicrophoneRecording) return;
        float level = LevelMax();
        if (level > volumeThreadhold && !didReachVolumeThreadhold)
        {
            didReachVolumeThreadhold = true;
            onVolumeThresholdReached?.Invoke();
        }
    }

    /// <summary>Arms the watch: the callback runs once when the level first goes above the threshold.</summary>
    public void LookForVolumeThreshold(float inVolumeThreshold, Action? inOnVolumeThresholdReached)
    {
        volumeThreadhold = inVolumeThreshold;
        onVolumeThresholdReached = inOnVolumeThresholdReached;
        didReachVolumeThreadhold = false;
        StartRecording();
    }

    public void StopLookingForVolumeThreshold()
    {
        didReachVolumeThreadhold = true;
        StopMicrophone();
    }

    public void StartRecording()
    {
        if (isMicrophoneRecording) return;
        isMicrophoneRecording = true;
        if (!string.IsNullOrEmpty(deviceName)) return;

        // The player's chosen microphone, else the first: none, and nothing records and the level stays 0.
        if (Microphone.chosenDevice is not { } chosen) return;
        deviceName = chosen;
        Microphone.GetDeviceCaps(deviceName, out _, out int maxFrequency);
        int frequency = maxFrequency > 0 ? maxFrequency : FallbackFrequency;
        // A restart at the same rate reads into the buffer it had: listening again makes nothing new.
        if (waveData.Length != recordingTime * frequency) waveData = new float[recordingTime * frequency];
        recordingAudioClip = Microphone.Start(deviceName, true, recordingTime, frequency);
    }

    /// <summary>Turns recording off; an armed watch stays armed for the next start.</summary>
    public void StopMicrophone()
    {
        isMicrophoneRecording = false;
        if (string.IsNullOrEmpty(deviceName)) return;
        Microphone.End(deviceName);
        deviceName = null;
    }

    /// <summary>The peak squared amplitude of the last two seconds, or 0 on a frame with nothing new.</summary>
    public float LevelMax()
    {
        if (!DetectHeadphones()) return 0f;

        int micPosition = Microphone.GetPosition(deviceName);
        int previousPosition = lastMicPosition;
        lastMicPosition = micPosition;
        if (micPosition < 0 || micPosition - previousPosition < 1) return 0f;
        if (!recordingAudioClip) return 0f;

        recordingAudioClip.GetData(waveData, 0);
        float levelMax = float.MinValue;
        var samples = waveData;
        for (int i = 0; i < samples.Length; i++)
        {
            float wavePeak = samples[i] * samples[i];
            if (levelMax < wavePeak) levelMax = wavePeak;
        }
        return levelMax;
    }

    /// <summary>Whether headphones are connected now; a failed query is logged and counts as no.</summary>
    public static bool DetectHeadphones()
    {
        try
        {
            return Headset.IsConnected();
        }
        catch (HeadsetDetectionException e)
        {
            Debug.LogError($"headphone detection failed: {e.Message}");
            return false;
        }
    }
}
